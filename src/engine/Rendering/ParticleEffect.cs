using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// Simple CPU particles: while playing, emits <see cref="rateOverTime"/> particles a second from a random point
/// within <see cref="emissionRadius"/> of the object, flying outward at <see cref="startSpeed"/> and fading out
/// over <see cref="startLifetime"/>. Emission stops after <see cref="duration"/> unless <see cref="loop"/>; live
/// particles finish their lives after <see cref="Stop"/>; with <see cref="stopAction"/> set to
/// <see cref="ParticleStopAction.Destroy"/> the object removes itself once a play has ended. Particles live in a fixed pool of
/// <see cref="maxParticles"/>, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    public Sprite? sprite;

    public float duration = 5f;

    public bool loop = true;

    public bool playOnAwake = true;

    public Color startColor = Color.White;

    [NotNegative]
    public float emissionRadius = 1f;

    public float rateOverTime = 10f;

    public float startSize = 1f;

    public float startLifetime = 5f;

    public float startSpeed = 5f;

    public int maxParticles = 1000;

    /// <summary>Particles are emitted in one burst of this many on play, besides the rate.</summary>
    public int burstCount;

    public ParticleStopAction stopAction;

    [RuntimeState]
    private Particle[] pool = [];

    [RuntimeState]
    private int liveCount;

    [RuntimeState]
    private float emitTime;

    [RuntimeState]
    private float emitDebt;

    [RuntimeState]
    private bool emitting;

    [RuntimeState]
    private RandomSource? random;

    [RuntimeState]
    private bool played;

    /// <summary>True while emitting or while emitted particles are still alive.</summary>
    public bool isPlaying => emitting || liveCount > 0;

    public bool isEmitting => emitting;

    public int ParticleCount => liveCount;

    public void Play()
    {
        EnsurePool();
        played = true;
        emitting = true;
        emitTime = 0f;
        emitDebt = 0f;
        for (int i = 0; i < burstCount; i++)
        {
            Emit();
        }
    }

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        emitting = false;
        liveCount = 0;
    }

    /// <summary>A pooled copy starts with no particles out and nothing played; it keeps its particle buffer.</summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        liveCount = 0;
        emitting = false;
        played = false;
        emitTime = 0f;
        emitDebt = 0f;
    }

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        Simulate(Time.DeltaTime);
        if (played && !isPlaying && stopAction == ParticleStopAction.Destroy)
        {
            played = false;
            Destroy(SceneObject);
        }
    }

    /// <summary>Advances the effect by <paramref name="delta"/> seconds.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f)
        {
            return;
        }

        for (int i = 0; i < liveCount;)
        {
            ref Particle p = ref pool[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--liveCount];
                continue;
            }

            p.Position += p.Velocity * delta;
            i++;
        }

        if (!emitting)
        {
            return;
        }

        float span = delta;
        if (!loop && emitTime + delta >= duration)
        {
            span = MathF.Max(0f, duration - emitTime);
            emitting = false;
        }

        emitTime += delta;
        if (loop && duration > 0f && emitTime >= duration)
        {
            emitTime -= duration;
        }

        emitDebt += span * rateOverTime;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
    }

    internal override void Draw(in CameraView view, DrawList list)
    {
        SpriteTint.Resolve(null, material, out Color overlay, out float amount);
        Sprite? current = sprite;
        for (int i = 0; i < liveCount; i++)
        {
            ref Particle p = ref pool[i];
            float px = p.Size * view.PixelsPerUnit;
            Vector2 centre = Vector2.Transform(p.Position, view.WorldToScreen);
            Matrix3x2 quad = new(px, 0f, 0f, px, centre.X - (px / 2f), centre.Y - (px / 2f));
            if (!view.IsOnScreen(quad))
            {
                continue;
            }

            float life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = current?.Texture,
                Source = current?.Region ?? default,
                Transform = quad,
                Color = startColor with { A = startColor.A * (1f - life) },
                Overlay = overlay,
                OverlayAmount = amount,
                Source2 = this,
            });
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (pool.Length != size)
        {
            pool = new Particle[size];
            liveCount = 0;
        }
    }

    private void Emit()
    {
        if (liveCount >= pool.Length)
        {
            return;
        }

        // Its own stream, so effects never shift the game's seeded random sequence.
        random ??= new RandomSource(unchecked(0x5EED + (int)registration));
        float angle = random.Range(0f, MathF.Tau);
        float distance = emissionRadius * MathF.Sqrt(random.Value);
        Vector2 direction = new(MathF.Cos(angle), MathF.Sin(angle));
        Vector3 origin = Transform.Position;
        pool[liveCount++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + (direction * distance),
            Velocity = direction * startSpeed,
            Lifetime = startLifetime,
            Size = startSize,
        };
    }
}
