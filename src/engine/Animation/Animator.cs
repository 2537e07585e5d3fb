/*
 * Plays sprite clips through a state machine driven by named parameters. Setters store values in a
 * small array, and Advance later reads them to pick a transition, moves the state's clock and
 * hands the resulting frame to the renderer. Whichever of a setter, a getter or Advance runs first
 * copies in the controller's defaults, so scripts need no set-up call. Enter is the one place
 * where the current state changes, and it restarts the clock.
 */
using System.Runtime.CompilerServices;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object and shows the current state's frame on the object's
/// <see cref="SpriteRenderer"/>. Evaluated in LateUpdate, after every Update had its chance to set parameters:
/// at most one transition per frame (any-state transitions first, then those from the current state, each in
/// list order), then the clip advances by the frame's game time.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;

    public float speed = 1f;

    // A handful of parameters, held in the animator itself and searched in order: every unit of a crowd
    // sets one each frame, and a lookup here must not chase a dictionary's arrays through memory.
    private ParameterValue[] values = [];
    /// <summary>
    /// Entries from this index on are spare room and hold no parameter.
    /// </summary>
    private int valueCount;
    private HashSet<string>? warnedNames;
    /// <summary>
    /// The controller whose defaults were last copied in; a different one triggers seeding again.
    /// </summary>
    private AnimatorController? seededFrom;
    private AnimatorState? current;
    /// <summary>
    /// Seconds since the state was entered, scaled by both speeds. It isn't wrapped when a clip
    /// loops, so NormalizedTime reads 2.5 halfway through the third pass.
    /// </summary>
    private float stateTime;
    private SpriteRenderer? spriteRenderer;

    public string? CurrentStateName => current?.name;

    /// <summary>How far the current state's clip has played: 1 per full pass.</summary>
    public float NormalizedTime => current?.clip is { Length: > 0f } clip ? stateTime / clip.Length : 1f;

    public bool IsInState(string name) => current is not null && string.Equals(current.name, name, StringComparison.Ordinal);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value, 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, false, value);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, true, 0f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, false, 0f);

    public bool GetBool(string name)
    {
        SeedParameters();
        ref ParameterValue v = ref Find(name);
        return !Unsafe.IsNullRef(ref v) && v.Bool;
    }

    public float GetFloat(string name)
    {
        SeedParameters();
        ref ParameterValue v = ref Find(name);
        return Unsafe.IsNullRef(ref v) ? 0f : v.Float;
    }

    /// <summary>
    /// Asks the controller's declared parameters, not the stored values, so a name that was only
    /// ever set gives false.
    /// </summary>
    public bool HasParameter(string name) => controller?.FindParameter(name) is not null;

    /// <summary>Jumps to the named state from its start; an unknown name warns and changes nothing.</summary>
    public void Play(string stateName)
    {
        AnimatorState? state = controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"{this}: no animator state named \"{stateName}\"");
            return;
        }

        // Entering the state already playing restarts its clip. Parameters and pending triggers
        // stay as they are.
        Enter(state);
    }

    protected internal override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected internal override void LateUpdate() => Advance(Time.DeltaTime);

    /// <summary>One evaluation step: choose a transition, then play <paramref name="delta"/> seconds of the clip.</summary>
    public void Advance(float delta)
    {
        if (controller is null)
        {
            return;
        }

        SeedParameters();
        // A state that isn't in the controller's list, as after a controller swap, can't be
        // continued, so play restarts at the entry state.
        if (current is null || !IsListed(controller.states, current))
        {
            AnimatorState? entry = controller.EntryState;
            if (entry is null)
            {
                return;
            }

            Enter(entry);
        }

        // Transitions are chosen on the time reached last frame. A state entered here still gets
        // this frame's delta, so its clock doesn't stay at zero for a frame.
        TakeTransition();
        stateTime += delta * speed * (current?.speed ?? 1f);
        ShowFrame();
    }

    /// <summary>By reference, without the comparer a list's own search goes through for every unit every frame.</summary>
    private static bool IsListed(List<AnimatorState> states, AnimatorState state)
    {
        foreach (AnimatorState listed in states)
        {
            if (ReferenceEquals(listed, state))
            {
                return true;
            }
        }

        return false;
    }

    private void TakeTransition()
    {
        List<AnimatorTransition> transitions = controller!.transitions;
        if (transitions.Count == 0)
        {
            return;
        }

        // Pass 0 looks only at any-state transitions and pass 1 only at those leaving the current
        // state, so the former win wherever they stand in the list.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (AnimatorTransition transition in transitions)
            {
                bool fromAny = transition.IsFromAnyState;
                if ((pass == 0) != fromAny)
                {
                    continue;
                }

                if (!fromAny && !string.Equals(transition.from, current!.name, StringComparison.Ordinal))
                {
                    continue;
                }

                // Without this, an any-state transition whose bool stays true would re-enter its
                // own target every frame and hold the clip at its start.
                if (fromAny && !transition.canTransitionToSelf && string.Equals(transition.to, current!.name, StringComparison.Ordinal))
                {
                    continue;
                }

                if (!Holds(transition))
                {
                    continue;
                }

                AnimatorState? target = controller.FindState(transition.to);
                if (target is null)
                {
                    WarnOnce(transition.to, $"{this}: transition leads to unknown state \"{transition.to}\"");
                    continue;
                }

                // Triggers are spent only once the target is known to exist, so a transition to an
                // unknown state leaves them set for another one.
                ConsumeTriggers(transition);
                Enter(target);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition transition)
    {
        // With a one-second clip, an exit time of 0.5 passes from half a second on, and 2 waits
        // for two loops. A state without a playable clip counts as 1.
        if (transition.hasExitTime && NormalizedTime < transition.exitTime)
        {
            return false;
        }

        // An any-state transition with neither condition nor exit time would hold in every state,
        // so it is ignored. From a named state the same emptiness means leaving at the next
        // evaluation.
        if (transition.conditions.Count == 0 && !transition.hasExitTime && transition.IsFromAnyState)
        {
            return false;
        }

        foreach (AnimatorCondition condition in transition.conditions)
        {
            ref ParameterValue found = ref Find(condition.parameter);
            // An unknown parameter reads as false and 0, so IfNot holds for it, and so does Less
            // with a threshold of 0.1.
            ParameterValue v = Unsafe.IsNullRef(ref found) ? default : found;
            bool ok = condition.mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => v.Float > condition.threshold,
                AnimatorConditionMode.Less => v.Float < condition.threshold,
                AnimatorConditionMode.Trigger => v.Bool,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (AnimatorCondition condition in transition.conditions)
        {
            if (condition.mode == AnimatorConditionMode.Trigger)
            {
                ref ParameterValue v = ref Find(condition.parameter);
                if (!Unsafe.IsNullRef(ref v))
                {
                    v.Bool = false;
                }
            }
        }
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        stateTime = 0f;
        // Shows the first frame at once, so a Play call is visible without waiting for the next
        // Advance.
        ShowFrame();
    }

    private void ShowFrame()
    {
        Sprite? frame = current?.clip?.FrameAt(stateTime);
        // A state with no clip, or a clip with no frames, leaves the previous sprite on screen.
        if (frame is null)
        {
            return;
        }

        // The renderer may have been destroyed or replaced since Awake, so it is looked up again
        // when the cached one is no longer alive.
        if (!EngineObject.IsAlive(spriteRenderer))
        {
            spriteRenderer = GetComponent<SpriteRenderer>();
        }

        if (spriteRenderer is not null)
        {
            spriteRenderer.sprite = frame;
        }
    }

    private void Set(string name, AnimatorParameterType type, bool flag, float number)
    {
        SeedParameters();
        // A controller that declares no parameters gets no warning. The value is stored either
        // way, and conditions can read it.
        if (controller is not null && controller.parameters.Count > 0 && controller.FindParameter(name) is null)
        {
            WarnOnce(name, $"{this}: the animator controller has no parameter \"{name}\"");
        }

        ref ParameterValue v = ref FindOrAdd(name);
        v.Type = type;
        if (type == AnimatorParameterType.Float)
        {
            v.Float = number;
        }
        else
        {
            // Bools and triggers share this field; a trigger stays set until a transition spends
            // it or ResetTrigger clears it.
            v.Bool = flag;
        }
    }

    /// <summary>Gives the controller's parameters their starting values the first time this controller is seen.</summary>
    private void SeedParameters()
    {
        if (ReferenceEquals(seededFrom, controller) || controller is null)
        {
            return;
        }

        seededFrom = controller;
        foreach (AnimatorParameter parameter in controller.parameters)
        {
            // Values already present win over defaults, so one set before the controller was
            // assigned, or kept from an earlier controller, survives.
            if (Unsafe.IsNullRef(ref Find(parameter.name)))
            {
                ref ParameterValue v = ref FindOrAdd(parameter.name);
                v.Type = parameter.type;
                // Triggers start unset, whatever their default says.
                v.Bool = parameter.type == AnimatorParameterType.Bool && parameter.defaultBool;
                v.Float = parameter.defaultFloat;
            }
        }
    }

    /// <summary>The named value, or a null reference when it was never set or seeded.</summary>
    private ref ParameterValue Find(string name)
    {
        for (int i = 0; i < valueCount; i++)
        {
            ref ParameterValue v = ref values[i];
            if (string.Equals(v.Name, name, StringComparison.Ordinal))
            {
                return ref v;
            }
        }

        // Callers must test this with Unsafe.IsNullRef before touching a field, since reading
        // through it throws.
        return ref Unsafe.NullRef<ParameterValue>();
    }

    private ref ParameterValue FindOrAdd(string name)
    {
        ref ParameterValue found = ref Find(name);
        if (!Unsafe.IsNullRef(ref found))
        {
            return ref found;
        }

        if (valueCount == values.Length)
        {
            // Capacity goes 0, 4, 8, 16. Growing moves the entries to a new array, so a reference
            // obtained earlier would then write to the old one; don't hold one across this call.
            Array.Resize(ref values, Math.Max(4, valueCount * 2));
        }

        ref ParameterValue added = ref values[valueCount++];
        added.Name = name;
        return ref added;
    }

    private void WarnOnce(string name, string message)
    {
        // Callers may repeat the same mistake every frame, so a name is logged once per animator.
        warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedNames.Add(name))
        {
            Log.Warning(message);
        }
    }

    /// <summary>
    /// Being a struct, it sits directly in the array, and changes reach it only through a ref, not
    /// a copy.
    /// </summary>
    private struct ParameterValue
    {
        public string Name;
        public AnimatorParameterType Type;
        public bool Bool;
        public float Float;
    }
}
