/*
 * Runs child tweens and callbacks from one timeline whose length grows as they are added. The
 * runner advances only the sequence; Apply turns its progress into a time and places each child
 * with GotoTotal. Children capture their own start values when their turn comes, which is why
 * Begin is empty here.
 */
namespace Quellmarch.Engine.Tweening;

/// <summary>
/// Tweens on one timeline: <see cref="Append"/> places a tween after everything so far, <see cref="Join"/>
/// starts it with the tween appended last, <see cref="Insert"/> at a given time. The sequence's easing,
/// time mode and delay govern the whole; its children run on its clock.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> items = [];
    private readonly List<(float At, Action Callback, bool Done)> callbacks = [];
    private float lastStart;

    internal Sequence(object? owner)
        : base(owner, 0f)
    {
        // Linear keeps timeline time equal to elapsed time; another ease would warp when the
        // children start and how fast they run.
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        // Remembered for Join: after appending 1 s and then 2 s, lastStart is 1, so a joined tween
        // starts at 1.
        lastStart = Duration;
        return Insert(Duration, tween);
    }

    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    public Sequence Insert(float atTime, Tween tween)
    {
        // Makes the runner skip the child and drop it from its list, so it is not advanced twice.
        tween.InSequence = true;
        items.Add((atTime, tween));
        // The child's delay and duration are read here; lengthening either later does not extend
        // the sequence.
        Duration = MathF.Max(Duration, atTime + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        callbacks.Add((Duration, callback, false));
        return this;
    }

    internal override bool TargetAlive()
    {
        if (!base.TargetAlive())
        {
            return false;
        }

        foreach ((_, Tween tween) in items)
        {
            // A killed child is passed over, but a finished one whose target has been destroyed
            // still ends the whole sequence.
            if (!tween.IsKilled && !tween.TargetAlive())
            {
                return false;
            }
        }

        return true;
    }

    internal override bool Targets(object target)
    {
        if (base.Targets(target))
        {
            return true;
        }

        // A match on one child makes Kill on that target stop the entire sequence.
        foreach ((_, Tween tween) in items)
        {
            if (tween.Targets(target))
            {
                return true;
            }
        }

        return false;
    }

    internal override void Rewind()
    {
        base.Rewind();
        foreach ((_, Tween tween) in items)
        {
            tween.Rewind();
        }

        for (int i = 0; i < callbacks.Count; i++)
        {
            callbacks[i] = callbacks[i] with { Done = false };
        }
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float t, float eased)
    {
        float time = eased * Duration;
        foreach ((float start, Tween tween) in items)
        {
            if (time >= start)
            {
                tween.GotoTotal(time - start);
            }
        }

        for (int i = 0; i < callbacks.Count; i++)
        {
            (float at, Action callback, bool done) = callbacks[i];
            if (!done && time >= at)
            {
                // Marked before the call, so a callback that completes the sequence through Kill
                // does not run itself again.
                callbacks[i] = (at, callback, true);
                callback();
            }
        }
    }
}
