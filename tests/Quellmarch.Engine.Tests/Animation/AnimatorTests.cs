/*
 * Checks how an Animator walks through the states of an AnimatorController and which sprite it
 * hands to the SpriteRenderer on the same object. Most tests follow one path: HeroController
 * builds the state graph, Spawn puts an object with both components in the world, parameters are
 * set, and the headless host is stepped so that transitions and frames are worked out. xUnit makes
 * a new instance of the class for each test, so host, world and log start fresh. The clips run at
 * 10 frames a second, which the timing checks rely on.
 */
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Texture texture = new() { FilePath = "hero.png", Width = 256, Height = 64 };

    /// <summary>
    /// Spawn creates its object without naming a world, so this host's world is made the current
    /// one before a test body runs.
    /// </summary>
    public AnimatorTests() => host.World.MakeCurrent();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A clip lasts frames / frameRate seconds: at the default rate, 4 frames take 0.4 s and 3
    /// frames take 0.3 s.
    /// </summary>
    private AnimationClip Clip(string name, int frames, bool loop = true, float frameRate = 10f)
    {
        AnimationClip clip = new() { name = name, frameRate = frameRate, loop = loop };
        for (int i = 0; i < frames; i++)
        {
            // The path is the clip name plus the frame index, so "walk0" is the first walk frame;
            // the tests tell frames apart by it.
            clip.sprites.Add(new Sprite { Path = $"{name}{i}", Texture = texture, Region = new Rect(i * 16, 0, 16, 16) });
        }

        return clip;
    }

    private static AnimatorTransition Transition(string from, string to, params AnimatorCondition[] conditions)
    {
        AnimatorTransition transition = new() { from = from, to = to };
        transition.conditions.AddRange(conditions);
        return transition;
    }

    private static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    /// <summary>Idle ⇄ Walk on "IsMoving"; Run when "Speed" &gt; 2; any state → Attack on the trigger "Attack", back to Idle when it has played.</summary>
    private AnimatorController HeroController()
    {
        AnimatorController controller = new();
        controller.parameters.Add(new AnimatorParameter { name = "IsMoving", type = AnimatorParameterType.Bool });
        controller.parameters.Add(new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float });
        controller.parameters.Add(new AnimatorParameter { name = "Attack", type = AnimatorParameterType.Trigger });
        // No start state is named; the tests expect a fresh animator to be in Idle, which is
        // listed first.
        controller.states.Add(new AnimatorState { name = "Idle", clip = Clip("idle", 2) });
        controller.states.Add(new AnimatorState { name = "Walk", clip = Clip("walk", 4) });
        controller.states.Add(new AnimatorState { name = "Run", clip = Clip("run", 4) });
        controller.states.Add(new AnimatorState { name = "Attack", clip = Clip("attack", 3, loop: false) });
        controller.transitions.Add(Transition("Idle", "Walk", When("IsMoving", AnimatorConditionMode.If)));
        controller.transitions.Add(Transition("Walk", "Idle", When("IsMoving", AnimatorConditionMode.IfNot)));
        // Greater here and Less on the way back share the threshold 2 and are both strict, so a
        // speed of exactly 2 keeps whichever state is current.
        controller.transitions.Add(Transition("Walk", "Run", When("Speed", AnimatorConditionMode.Greater, 2f)));
        controller.transitions.Add(Transition("Run", "Walk", When("Speed", AnimatorConditionMode.Less, 2f)));
        controller.transitions.Add(Transition(AnimatorTransition.AnyState, "Attack", When("Attack", AnimatorConditionMode.Trigger)));
        // Has no conditions: only time takes it. An exit time of 1 is one full play of the clip,
        // here 0.3 s.
        controller.transitions.Add(new AnimatorTransition { from = "Attack", to = "Idle", hasExitTime = true, exitTime = 1f });
        return controller;
    }

    /// <summary>
    /// The controller is assigned after the component has been added, so tests step the host once
    /// before they expect a state.
    /// </summary>
    private (Animator Animator, SpriteRenderer Renderer) Spawn(AnimatorController controller)
    {
        SceneObject obj = SceneObject.Create("Hero");
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        Animator animator = obj.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, renderer);
    }

    [Fact]
    public void Parameters_drive_the_states_and_the_renderer_shows_their_frames()
    {
        (Animator animator, SpriteRenderer renderer) = Spawn(HeroController());
        host.StepFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal("idle0", renderer.sprite?.Path);

        animator.SetBool("IsMoving", true);
        host.StepFrames(1);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetFloat("Speed", 3f);
        host.StepFrames(1);
        Assert.Equal("Run", animator.CurrentStateName);

        // Exactly on the threshold: Run to Walk needs less than 2, so Run must stay.
        animator.SetFloat("Speed", 2f);
        host.StepFrames(1);
        Assert.Equal("Run", animator.CurrentStateName);

        animator.SetFloat("Speed", 1f);
        host.StepFrames(1);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetBool("IsMoving", false);
        host.StepFrames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Bools and floats outlive the transitions they cause; only triggers are used up.
        Assert.False(animator.GetBool("IsMoving"));
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_trigger_fires_once_from_any_state_and_exit_time_returns_when_the_clip_has_played()
    {
        (Animator animator, SpriteRenderer renderer) = Spawn(HeroController());
        animator.SetBool("IsMoving", true);
        host.StepFrames(2);
        Assert.Equal("Walk", animator.CurrentStateName);

        // In the next frame both Walk to Idle and any state to Attack are met, and the former
        // stands earlier in the list. The step must still end in Attack.
        animator.SetTrigger("Attack");
        animator.SetBool("IsMoving", false);
        host.StepFrames(1);
        Assert.Equal("Attack", animator.CurrentStateName);
        // A trigger is read back through GetBool; false means the transition has used it.
        Assert.False(animator.GetBool("Attack"));

        // Three frames at 10 a second: 0.3 s in Attack, holding its last frame, then back to Idle.
        host.Step(0.25f);
        // 0.25 s at 10 frames a second gives 2.5, so frame index 2 shows, and the exit time is not
        // yet reached. The next 0.1 s makes 0.35 s, past the clip's 0.3 s.
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal("attack2", renderer.sprite?.Path);
        host.Step(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_and_does_not_restart_its_own_state()
    {
        (Animator animator, _) = Spawn(HeroController());
        host.StepFrames(1);
        animator.SetTrigger("Attack");
        host.StepFrames(1);
        // Kept to tell a clip that runs on from one that starts over: a restart on the second
        // trigger would not leave the time greater than this.
        float played = animator.NormalizedTime;

        animator.SetTrigger("Attack");
        host.StepFrames(1);

        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime > played);
        // Attack does not re-enter itself, so nothing has used the second trigger and it stays
        // set.
        Assert.True(animator.GetBool("Attack"));
    }

    [Fact]
    public void Looping_clips_wrap_and_follow_game_time()
    {
        (Animator animator, SpriteRenderer renderer) = Spawn(HeroController());
        animator.SetBool("IsMoving", true);
        host.StepFrames(1);

        // The walk clip lasts 0.4 s, so 0.45 s wraps to 0.05 s, which is frame 0 again.
        host.Step(0.45f);
        Assert.Equal("walk0", renderer.sprite?.Path);

        // With the scale at 0 the next second must not count. If it did, 1.45 s would wrap to 0.25
        // s and show walk2.
        host.World.Clock.Scale = 0f;
        host.Step(1f);
        Assert.Equal("walk0", renderer.sprite?.Path);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        (Animator animator, _) = Spawn(HeroController());
        host.StepFrames(1);

        animator.SetBool("Nope", true);
        // Repeated on purpose: the Single check below fails if the same name warns twice.
        animator.SetBool("Nope", true);
        animator.Play("Nowhere");

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(host.LogEntries, e => e.Message.Contains("\"Nope\"", StringComparison.Ordinal));
        Assert.Contains(host.LogEntries, e => e.Message.Contains("\"Nowhere\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_animator_without_controller_keeps_parameters_and_leaves_the_sprite_alone()
    {
        (Animator animator, SpriteRenderer renderer) = Spawn(HeroController());
        // Taken away before the first step, so the animator has never entered a state and the name
        // is expected to be null.
        animator.controller = null;
        Sprite own = new() { Texture = texture, Region = new Rect(0, 0, 8, 8) };
        renderer.sprite = own;

        animator.SetBool("IsMoving", true);
        host.StepFrames(2);

        Assert.True(animator.GetBool("IsMoving"));
        Assert.Same(own, renderer.sprite);
        Assert.Null(animator.CurrentStateName);
    }

    [Fact]
    public void Every_parameter_keeps_its_own_value_by_name_however_many_there_are()
    {
        AnimatorController controller = HeroController();
        // Seven more on top of the three from HeroController make ten parameters, each extra one
        // with its index as default so that mixed-up values would show.
        for (int i = 0; i < 7; i++)
        {
            controller.parameters.Add(new AnimatorParameter { name = $"Extra{i}", type = AnimatorParameterType.Float, defaultFloat = i });
        }

        (Animator animator, _) = Spawn(controller);
        // Concat builds the name at run time, so it is not the same string object as the declared
        // name; the lookup has to compare by content.
        animator.SetFloat(string.Concat("Extra", "5"), 50f);
        // "Late" is not declared in the controller, yet its value must be kept and read back.
        animator.SetBool("Late", true);
        animator.SetFloat("Speed", 3f);
        host.StepFrames(1);

        Assert.Equal([0f, 1f, 2f, 3f, 4f, 50f, 6f], Enumerable.Range(0, 7).Select(i => animator.GetFloat($"Extra{i}")));
        Assert.True(animator.GetBool("Late"));
        Assert.False(animator.GetBool("IsMoving"));
        Assert.Equal(3f, animator.GetFloat("Speed"));
        // Neither declared nor set: reading it gives 0.
        Assert.Equal(0f, animator.GetFloat("Missing"));
    }
}
