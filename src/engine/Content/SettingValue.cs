namespace Quellmarch.Engine.Content;

/// <summary>One stored setting: an int, a float or a string.</summary>
internal readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? Text);
