namespace Quellmarch.Engine.Audio;

/// <summary>
/// How far into its clip a voice is, in real seconds: runs while playing, holds while paused, and ends a
/// non-looping voice once the clip's length has elapsed.
/// </summary>
public struct PlaybackTimer
{
    private double startedAt;
    private double pausedPosition;

    public bool Running { get; private set; }

    public bool Paused { get; private set; }

    public bool Looping { get; set; }

    public float Length { get; private set; }

    public void Start(double now, float length, bool loop)
    {
        startedAt = now;
        pausedPosition = 0;
        Length = length;
        Looping = loop;
        Running = true;
        Paused = false;
    }

    public void Pause(double now)
    {
        if (IsPlaying(now))
        {
            pausedPosition = now - startedAt;
            Paused = true;
        }
    }

    public void Resume(double now)
    {
        if (Running && Paused)
        {
            startedAt = now - pausedPosition;
            Paused = false;
        }
    }

    public void Stop()
    {
        Running = false;
        Paused = false;
        pausedPosition = 0;
    }

    /// <summary>Started, not paused, and (unless looping) not yet past the clip's end.</summary>
    public readonly bool IsPlaying(double now) => Running && !Paused && (Looping || now - startedAt < Length);

    /// <summary>Playing or paused part-way; false once a non-looping voice has run out.</summary>
    public readonly bool IsAlive(double now) => Running && (Paused || Looping || now - startedAt < Length);

    /// <summary>Seconds into the clip (wrapping when looping); 0 when stopped or run out.</summary>
    public readonly float Position(double now)
    {
        if (!IsAlive(now))
        {
            return 0f;
        }

        double elapsed = Paused ? pausedPosition : now - startedAt;
        if (Looping && Length > 0f)
        {
            elapsed %= Length;
        }

        return (float)elapsed;
    }
}
