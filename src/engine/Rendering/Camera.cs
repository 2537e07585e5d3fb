using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis at its object's x, y (rotation is not applied).
/// <see cref="orthographicSize"/> is half the view's height in world units: 5.625 shows 64 pixels per unit on
/// the 720-pixel reference screen. Cameras draw from low to high <see cref="depth"/>; the lowest one clears
/// the screen with its <see cref="backgroundColor"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5.625f;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    public float depth = -1f;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => World.Current?.Renderers.MainCamera;

    /// <summary>The view this camera gives on the current screen.</summary>
    public CameraView View
    {
        get
        {
            Screen? screen = World?.Screen ?? Screen.Current;
            float width = screen?.Width ?? 1280;
            float height = screen?.Height ?? 720;
            Vector3 position = Transform.Position;
            return new CameraView(new Vector2(position.X, position.Y), orthographicSize, width, height);
        }
    }

    /// <summary>Screen pixels with the origin at the top-left and y down (as the draw list and the pointer); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector2 screen = Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), View.WorldToScreen);
        return new Vector3(screen.X, screen.Y, worldPoint.Z - Transform.Position.Z);
    }

    /// <summary>Screen pixels with the origin at the bottom-left and y up; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToScreenPointBottomLeft(Vector3 worldPoint)
    {
        Vector3 p = WorldToScreenPoint(worldPoint);
        return new Vector3(p.X, View.ScreenHeight - p.Y, p.Z);
    }

    /// <summary>The inverse of <see cref="WorldToScreenPoint"/>: top-left pixels to world; z is taken as the distance from the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        CameraView view = View;
        if (view.PixelsPerUnit <= 0f || !Matrix3x2.Invert(view.WorldToScreen, out Matrix3x2 inverse))
        {
            return Transform.Position;
        }

        Vector2 world = Vector2.Transform(new Vector2(screenPoint.X, screenPoint.Y), inverse);
        return new Vector3(world.X, world.Y, Transform.Position.Z + screenPoint.Z);
    }

    protected internal override void OnEnable() => World?.Renderers.AddCamera(this);

    protected internal override void OnDisable() => World?.Renderers.RemoveCamera(this);

    protected internal override void OnDestroy() => World?.Renderers.RemoveCamera(this);
}
