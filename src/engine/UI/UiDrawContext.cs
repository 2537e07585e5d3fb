using System.Numerics;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>Where one element draws: its rectangle, the map from its units to screen pixels, and the fade above it.</summary>
internal readonly struct UiDrawContext(Rect rect, Matrix3x2 toScreenUp, float screenHeight, float groupAlpha)
{
    public Rect Rect { get; } = rect;

    /// <summary>Own units to screen pixels, y up.</summary>
    public Matrix3x2 ToScreenUp { get; } = toScreenUp;

    public float ScreenHeight { get; } = screenHeight;

    public float GroupAlpha { get; } = groupAlpha;

    /// <summary>Own-unit lengths to pixels (the canvas scale times every local scale).</summary>
    public Vector2 PixelScale => new(new Vector2(ToScreenUp.M11, ToScreenUp.M12).Length(), new Vector2(ToScreenUp.M21, ToScreenUp.M22).Length());

    /// <summary>The draw transform that maps the unit square (top-left first) onto <paramref name="area"/> on screen (y down).</summary>
    public Matrix3x2 QuadTransform(Rect area)
    {
        var unit = new Matrix3x2(area.Width, 0f, 0f, -area.Height, area.X, area.YMax);
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, ScreenHeight);
        return unit * ToScreenUp * flip;
    }

    /// <summary>A point in own units as a screen pixel, origin top-left, y down.</summary>
    public Vector2 ToScreenDown(Vector2 local)
    {
        Vector2 up = Vector2.Transform(local, ToScreenUp);
        return new Vector2(up.X, ScreenHeight - up.Y);
    }
}
