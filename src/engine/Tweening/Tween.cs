using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tweening;

/// <summary>
/// A value animated over time. Create one with the static methods (Scale, Fade,
/// Move, ShakePosition, Sequence); it starts on the next tween
/// pass, captures its start value then, runs on game time unless <see cref="SetUpdate"/> says otherwise,
/// and calls its completion callback once when it reaches the end. A tween whose target is destroyed
/// ends quietly, without its callback.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private float delay;
    private bool begun;

    internal Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public object? Target { get; }

    public float Duration { get; protected set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True when the tween runs on real time, ignoring the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    internal float Elapsed { get; private set; }

    internal bool InSequence { get; set; }

    /// <summary>Held by the runner's list, so playing it again does not list it twice.</summary>
    internal bool Queued { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/>, the tween runs on real time (pause screens).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IsUnscaled = ignoreTimeScale;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && TargetAlive())
        {
            Goto(Duration);
            Finish();
            return;
        }

        IsKilled = true;
    }

    /// <summary>
    /// Plays the tween again from its start on the next tween pass, its start value taken anew and its
    /// settings and callback kept, so an object kept for reuse keeps its tweens rather than making new ones.
    /// A sequence plays its tweens again with it.
    /// </summary>
    public Tween Restart()
    {
        Rewind();
        if (!InSequence && !Queued)
        {
            World.Current?.Tweens.Add(this);
        }

        return this;
    }

    internal virtual void Rewind()
    {
        Elapsed = 0f;
        begun = false;
        IsComplete = false;
        IsKilled = false;
    }

    internal float TotalDuration => delay + Duration;

    /// <summary>Advances by <paramref name="delta"/> seconds; true once the tween is over.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive)
        {
            return true;
        }

        Elapsed += delta;
        return GotoTotal(Elapsed);
    }

    /// <summary>Places the tween at <paramref name="time"/> seconds from its start, delay included.</summary>
    internal bool GotoTotal(float time)
    {
        if (!IsActive)
        {
            return true;
        }

        if (!TargetAlive())
        {
            IsKilled = true;
            return true;
        }

        if (time < delay)
        {
            return false;
        }

        Goto(time - delay);
        if (time - delay >= Duration)
        {
            Finish();
            return true;
        }

        return false;
    }

    internal virtual bool TargetAlive() => Target is not EngineObject obj || EngineObject.IsAlive(obj);

    internal virtual bool Targets(object target) => ReferenceEquals(Target, target);

    private void Goto(float time)
    {
        if (!begun)
        {
            begun = true;
            Begin();
        }

        float t = Duration <= 0f ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        Apply(t, Easing.Evaluate(Ease, t));
    }

    private void Finish()
    {
        IsComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Captures the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for linear progress <paramref name="t"/> and eased progress <paramref name="eased"/>.</summary>
    protected abstract void Apply(float t, float eased);

    public static ScaleTween Scale(Transform target, Vector3 to, float duration) => Add(new ScaleTween(target, to, duration));

    public static ScaleTween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to, to, to), duration);

    public static Tween Move(Transform target, Vector3 to, float duration, bool local = false) =>
        Add(new MoveTween(target, to, duration, local));

    public static Tween Fade(IFadeable target, float to, float duration) => Add(new FadeTween(target, to, duration));

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/>; owned by <paramref name="owner"/>.</summary>
    public static Tween Value(object? owner, float from, float to, float duration, Action<float> setter) =>
        Add(new ValueTween(owner, from, to, duration, setter));

    /// <summary>
    /// Shakes the local position around where it is, ending back there. <paramref name="strength"/> is per
    /// axis; <paramref name="vibrato"/> is how many shakes per second; <paramref name="randomness"/> (0..180
    /// degrees) how far each new direction may turn from the last.
    /// </summary>
    public static Tween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Add(new ShakeTween(target, duration, strength, vibrato, randomness, snapping, fadeOut));

    public static Sequence Sequence(object? owner = null)
    {
        var sequence = new Sequence(owner);
        Add(sequence);
        return sequence;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => World.Current?.Tweens.Kill(target, complete) ?? 0;

    private static T Add<T>(T tween) where T : Tween
    {
        World.Current?.Tweens.Add(tween);
        return tween;
    }
}
