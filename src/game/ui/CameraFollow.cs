using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Game.UI;

/// <summary>Keeps the camera on the hero, but never showing beyond the edges of the play field.</summary>
public class CameraFollow : Behaviour
{
    public const string PlayerTag = "Player";

    public Transform? target;

    /// <summary>The background whose picture bounds the view; none lets the camera follow freely.</summary>
    public BackgroundBoundary? field;

    protected override void Start()
    {
        if (target == null && World?.FindWithTag(PlayerTag) is { } hero)
        {
            target = hero.Transform;
        }

        if (target == null)
        {
            Log.Warning($"{SceneObject.Name}: the camera has no target and no object is tagged \"{PlayerTag}\"; it stays where it is.");
        }
    }

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        Vector3 goal = target.Position;
        // A field without a picture has already said so once; it does not bound the view.
        if (field != null && field.GetComponent<SpriteRenderer>() is { sprite: not null }
            && GetComponent<Camera>() is { } camera && World?.Screen is { Height: > 0 } screen)
        {
            Vector2 half = field.GetSpriteSize() / 2f;
            Vector3 centre = field.Transform.Position;
            float viewHalfHeight = camera.orthographicSize;
            float viewHalfWidth = viewHalfHeight * screen.Width / screen.Height;
            goal.X = Clamp(goal.X, centre.X, half.X - viewHalfWidth);
            goal.Y = Clamp(goal.Y, centre.Y, half.Y - viewHalfHeight);
        }

        Transform.Position = new Vector3(goal.X, goal.Y, Transform.Position.Z);
    }

    /// <summary>Within <paramref name="reach"/> of the centre; a field narrower than the view stays centred.</summary>
    private static float Clamp(float value, float centre, float reach) =>
        reach <= 0f ? centre : Math.Clamp(value, centre - reach, centre + reach);
}
