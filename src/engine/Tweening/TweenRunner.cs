/*
 * Owns the list of playing tweens and works through it in two passes: Run first advances the live
 * ones, then compacts the list. Tweens that finish, are killed or join a sequence stay listed
 * until that compaction, and the Queued flag mirrors membership so that Tween.Restart knows
 * whether to add one again.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tweening;

/// <summary>Advances the tweens of one world once per frame, each on game or real time as it asks.</summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<Tween> active = [];

    internal TweenRunner(World world)
    {
        this.world = world;
    }

    /// <summary>
    /// Includes ended tweens that the next Run has yet to drop.
    /// </summary>
    public int Count => active.Count;

    internal void Add(Tween tween)
    {
        tween.Queued = true;
        active.Add(tween);
    }

    internal void Run(float scaledDelta, float unscaledDelta)
    {
        // Fixed before the loop, so tweens started by callbacks wait for the next run.
        int end = active.Count;
        for (int i = 0; i < end; i++)
        {
            Tween tween = active[i];
            if (tween.InSequence || !tween.IsActive)
            {
                continue;
            }

            try
            {
                tween.Advance(tween.IsUnscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                // One failing tween is stopped and logged while the rest still advance.
                tween.Kill();
                world.Log.Write(LogLevel.Error, $"A tween threw: {e}");
            }
        }

        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            Tween tween = active[i];
            if (tween.InSequence || !tween.IsActive)
            {
                tween.Queued = false;
                continue;
            }

            // Moves survivors down in order, including those added during the first loop.
            active[kept++] = tween;
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    internal int Kill(object target, bool complete)
    {
        int killed = 0;

        // Completion callbacks may start tweens; those come after end and are not this call's to kill.
        int end = active.Count;
        for (int i = 0; i < end; i++)
        {
            Tween tween = active[i];
            if (tween.IsActive && !tween.InSequence && tween.Targets(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }
}
