using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Skills;

/// <summary>Keeps a bolt stretched between its two ends for its short life; it goes at once when an end goes.</summary>
public class LightningEffect : Behaviour
{
    private const float DegreesPerRadian = 57.29578f;

    public Transform? startTransform;

    public Transform? endTransform;

    public float duration;

    public float startTime;

    [KeptInPool]
    private Routine? flickering;

    public void Initialize(Transform start, Transform end, float duration)
    {
        startTransform = start;
        endTransform = end;
        this.duration = duration;
        startTime = Time.GameTime;
        if (GetComponent<LightningChain>() is { } jagged)
        {
            flickering = StartRoutine(jagged.DrawLightning(ToPlanar(start.Position), ToPlanar(end.Position)), flickering);
        }
    }

    /// <summary>A bolt one unit long on its local y axis, centred on its origin, spanning two points.</summary>
    public static void Place(Transform bolt, Vector3 start, Vector3 end)
    {
        Vector3 delta = end - start;
        bolt.Position = (start + end) / 2f;
        bolt.Rotation = Transform.FromZAngle((MathF.Atan2(delta.Y, delta.X) * DegreesPerRadian) - 90f);
        bolt.LocalScale = new Vector3(1f, delta.Length(), 1f);
    }

    protected override void Update()
    {
        if (startTransform == null || endTransform == null)
        {
            Destroy(SceneObject);
            return;
        }

        Place(Transform, startTransform!.Position, endTransform!.Position);
        if (Time.GameTime - startTime >= duration)
        {
            Destroy(SceneObject);
        }
    }

    private static Vector2 ToPlanar(Vector3 v) => new(v.X, v.Y);
}
