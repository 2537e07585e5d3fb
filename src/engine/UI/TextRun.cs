using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>One laid-out piece of a label: same style, one line, offset from the rectangle's top-left in pixels.</summary>
internal readonly record struct TextRun(string Text, float X, float Y, float Width, bool Bold, Color? Color);
