using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>
/// The root of a screen-overlay UI tree. Its rectangle covers the window; its object's Transform is placed
/// at the window centre and scaled by <see cref="ScaleFactor"/>, so children lay out in canvas units.
/// Canvases draw above the world: camera canvases under overlay ones, and within each mode lower
/// <see cref="sortingOrder"/> first; a canvas nested in another draws as part of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int sortingOrder;

    /// <summary>Canvas units to pixels when no <see cref="CanvasScaler"/> sits on the same object.</summary>
    public float scaleFactor = 1f;

    internal int registration;

    /// <summary>Canvas units to pixels for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            Rendering.Screen? screen = World?.Screen;
            if (GetComponent<CanvasScaler>() is { } scaler && screen is not null)
            {
                return scaler.ComputeScale(screen.Width, screen.Height);
            }

            return scaleFactor > 0f ? scaleFactor : 1f;
        }
    }

    /// <summary>Whether this canvas sits below another canvas and is drawn as part of it.</summary>
    public bool IsNested
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Rendering.Screen? screen = World?.Screen;
            float scale = ScaleFactor;
            return screen is null ? Vector2.Zero : new Vector2(screen.Width / scale, screen.Height / scale);
        }
    }

    protected internal override void OnEnable() => World?.Ui.AddCanvas(this);

    protected internal override void OnDisable() => World?.Ui.RemoveCanvas(this);
}
