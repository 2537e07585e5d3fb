using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Skills;

/// <summary>A jagged line between two points, redrawn with fresh jitter every frame for a short flicker, then cleared.</summary>
public class LightningChain : Behaviour
{
    public LineRenderer? lineRenderer;

    public int segments = 10;

    public float maxJitter = 0.2f;

    public float duration = 0.1f;

    // Bolts come from a pool, one flicker each: the flicker's routine body is made once per copy.
    [KeptInPool]
    private Flicker? flicker;

    /// <summary>A copy taken again starts with no flicker running: the last life's routine ended with it.</summary>
    protected override void Awake() => flicker?.Abandon();

    /// <summary>The flicker as a routine body; while an earlier one still runs, a new one is made.</summary>
    public IEnumerator DrawLightning(Vector2 start, Vector2 end)
    {
        Flicker body = flicker is { Running: false } kept ? kept : (flicker = new Flicker(this));
        body.Begin(start, end);
        return body;
    }

    /// <summary>Redraws the jagged line each frame until <see cref="duration"/> has passed, then clears it.</summary>
    private sealed class Flicker(LightningChain chain) : IEnumerator
    {
        private Vector2 start;
        private Vector2 end;
        private int points;
        private float t;
        private int step;

        public bool Running => step == 1;

        public object? Current => null;

        public void Begin(Vector2 from, Vector2 to)
        {
            start = from;
            end = to;
            step = 0;
        }

        public void Abandon() => step = 2;

        public bool MoveNext()
        {
            LineRenderer? line = chain.lineRenderer;
            if (step == 0)
            {
                if (line is null)
                {
                    step = 2;
                    return false;
                }

                step = 1;
                points = Math.Max(2, chain.segments);
                line.positionCount = points;
                t = 0f;
            }
            else if (step == 1)
            {
                t += Time.DeltaTime;
            }
            else
            {
                return false;
            }

            if (t < chain.duration && line is not null)
            {
                for (int i = 0; i < points; i++)
                {
                    float f = Math.Clamp(i / (float)(points - 1), 0f, 1f);
                    Vector2 point = start + ((end - start) * f) + (GameRandom.InsideUnitCircle * chain.maxJitter);
                    line.SetPosition(i, new Vector3(point.X, point.Y, 0f));
                }

                return true;
            }

            step = 2;
            if (line is not null)
            {
                line.positionCount = 0;
            }

            return false;
        }

        public void Reset() => step = 0;
    }
}
