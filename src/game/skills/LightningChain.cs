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

    public IEnumerator DrawLightning(Vector2 start, Vector2 end)
    {
        if (lineRenderer is null)
        {
            yield break;
        }

        int points = Math.Max(2, segments);
        lineRenderer.positionCount = points;
        float t = 0f;
        while (t < duration)
        {
            for (int i = 0; i < points; i++)
            {
                float f = Math.Clamp(i / (float)(points - 1), 0f, 1f);
                Vector2 point = start + ((end - start) * f) + (GameRandom.InsideUnitCircle * maxJitter);
                lineRenderer.SetPosition(i, new Vector3(point.X, point.Y, 0f));
            }

            yield return null;
            t += Time.DeltaTime;
        }

        lineRenderer.positionCount = 0;
    }
}
