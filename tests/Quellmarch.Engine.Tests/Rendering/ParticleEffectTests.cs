/*
 * Steps ParticleEffect through emission, particle death and stopping. MakeEffect sets 30 particles
 * a second, a life of 0.5 s and a duration of 1 s, and the step lengths follow from these.
 * Emission ends first; isPlaying stays true until the last particle has died, and only then does
 * the stop action run.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

public class ParticleEffectTests
{
    private static ParticleEffect MakeEffect(RenderScene scene, bool loop)
    {
        // The object is set up before Spawn, so playOnAwake is already false when it enters the
        // world.
        SceneObject obj = new("sparks");
        ParticleEffect effect = obj.AddComponent<ParticleEffect>();
        effect.playOnAwake = false;
        effect.loop = loop;
        effect.duration = 1f;
        effect.rateOverTime = 30f;
        effect.startLifetime = 0.5f;
        effect.startSpeed = 1f;
        effect.emissionRadius = 0.5f;
        effect.startColor = Color.Yellow;
        effect.sprite = scene.MakeSprite();
        scene.Host.World.Spawn(obj);
        return effect;
    }

    [Fact]
    public void Emits_at_its_rate_stops_after_its_duration_and_lets_particles_die()
    {
        using RenderScene scene = new();
        ParticleEffect effect = MakeEffect(scene, loop: false);
        Assert.False(effect.isPlaying);

        effect.Play();
        scene.Host.Step(0.2f);
        Assert.True(effect.isPlaying);
        // 30 per second over 0.2 s gives 6, with one either way for frame timing.
        Assert.InRange(effect.ParticleCount, 5, 7);

        scene.Host.Step(1f);
        Assert.False(effect.isEmitting);
        Assert.True(effect.ParticleCount > 0 || !effect.isPlaying);

        // The total is now 1.8 s, past the 1.5 s at which the last particle can still be alive.
        scene.Host.Step(0.6f);
        Assert.False(effect.isPlaying);
        Assert.Equal(0, effect.ParticleCount);
        Assert.Empty(scene.Frame());
    }

    [Fact]
    public void Particles_are_drawn_as_sprite_quads_within_their_radius_and_fade()
    {
        using RenderScene scene = new();
        ParticleEffect effect = MakeEffect(scene, loop: true);
        // Without speed the particles stay where they were emitted, so the radius of 0.5 units
        // bounds them at 32 px.
        effect.startSpeed = 0f;
        effect.Play();

        scene.Host.StepFrames(9);
        List<DrawCommand> quads = scene.Frame();

        Assert.NotEmpty(quads);
        foreach (DrawCommand quad in quads)
        {
            // Translation is the quad's corner; half its width and height lead to the centre.
            Vector2 centre = quad.Transform.Translation + (new Vector2(quad.Transform.M11, quad.Transform.M22) / 2f);
            Assert.InRange(Vector2.Distance(centre, new Vector2(640, 360)), 0f, 32.01f);
            Assert.Same(scene.Texture, quad.Texture);
            Assert.InRange(quad.Color.A, 0f, 1f);
        }

        Assert.Contains(quads, q => q.Color.A < 1f);
    }

    [Fact]
    public void Stop_ends_emission_but_not_live_particles_and_the_pool_caps_them()
    {
        using RenderScene scene = new();
        ParticleEffect effect = MakeEffect(scene, loop: true);
        effect.maxParticles = 4;
        effect.Play();
        // Without the cap, 0.4 s would emit about 12 particles, none of them old enough to die.
        scene.Host.Step(0.4f);
        Assert.Equal(4, effect.ParticleCount);

        effect.Stop();
        Assert.True(effect.isPlaying);
        // Particles already alive last at most another 0.5 s.
        scene.Host.Step(0.6f);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void An_effect_told_to_destroy_on_stop_removes_its_object_only_after_a_play_has_ended()
    {
        using RenderScene scene = new();
        ParticleEffect idle = MakeEffect(scene, loop: false);
        idle.stopAction = ParticleStopAction.Destroy;
        ParticleEffect played = MakeEffect(scene, loop: false);
        played.stopAction = ParticleStopAction.Destroy;
        ParticleEffect kept = MakeEffect(scene, loop: false);

        played.Play();
        kept.Play();
        // At 1.2 s emission is over but late particles still live, so the object must remain.
        scene.Host.Step(1.2f);
        Assert.True(played.SceneObject != null);

        scene.Host.Step(0.5f);
        Assert.True(played.SceneObject == null);
        Assert.True(kept.SceneObject != null);
        // The idle effect has the same stop action but never played, so nothing triggers it.
        Assert.True(idle.SceneObject != null);
    }
}
