namespace Quellmarch.Engine.Platform;

/// <summary>The language the platform's own dialogs prefer; <see cref="Auto"/> follows the device.</summary>
public enum PlatformLanguage
{
    Auto,
    ChineseSimplified,
    English,
}
