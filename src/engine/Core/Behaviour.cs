using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Routines;

namespace Quellmarch.Engine.Core;

/// <summary>
/// A component the engine calls over its life. Only the methods a type overrides are called.
/// <para>Order, for an object placed in a scene or copied from a template:
/// <c>Awake</c> (when the object is first active) → <c>OnEnable</c> → <c>Start</c> (once, before the
/// behaviour's first <c>FixedUpdate</c> or <c>Update</c>; an object created during a frame gets it at the
/// start of the next frame's update) → each frame <c>FixedUpdate</c> (0 or more times, every 0.02 s of game
/// time), <c>Update</c>, <c>LateUpdate</c> → <c>OnDisable</c> when disabled or deactivated (<c>OnEnable</c>
/// again when re-enabled) → <c>OnDisable</c> and <c>OnDestroy</c> once at destruction (end of frame).</para>
/// <para>Contacts arrive during the fixed step: trigger enter/stay/exit and collision enter/stay/exit.
/// Routines and delayed calls belong to the behaviour and stop when its object is deactivated or destroyed.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private bool updatesPaused;

    internal LifecycleHooks hooks;
    internal bool started;
    internal bool enableCalled;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal bool startPending;
    internal MainThreadContext? asyncContext;

    /// <summary>Routines of this behaviour the runner holds, so stopping them all skips the scan when there are none.</summary>
    internal int heldRoutines;

    /// <summary>Delayed calls of this behaviour the scheduler holds, for the same reason.</summary>
    internal int heldInvokes;

    /// <summary>The last method called by name after a delay, bound once: a behaviour mostly delays the same one.</summary>
    internal (string Name, Action Call)? invoked;

    protected Behaviour()
    {
        hooks = LifecycleTable.For(GetType());
    }

    internal LifecycleHooks Hooks => hooks;

    /// <summary>Enabled behaviours on active objects receive frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            World?.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>
    /// While true, <c>Update</c> is not called (every other call is): for a behaviour that idles most of its
    /// life, so a crowd of idle ones costs no call a frame. Set back to false, it is called from the next frame's pass.
    /// </summary>
    protected bool UpdatesPaused
    {
        get => updatesPaused;
        set
        {
            if (updatesPaused == value)
            {
                return;
            }

            updatesPaused = value;
            World?.UpdatesPausedChanged(this);
        }
    }

    internal bool UpdatesHeld => updatesPaused;

    /// <summary>Enabled, on an object active in the hierarchy and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>A pooled copy taken again: enabled as the original and owed its Awake, OnEnable and Start.</summary>
    internal void Renew(Behaviour original)
    {
        enabled = original.enabled;
        updatesPaused = original.updatesPaused;
        started = false;
        enableCalled = false;
        awakened = false;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => StartRoutine((System.Collections.IEnumerator)routine);

    public Routine StartRoutine(System.Collections.IEnumerator routine) =>
        World?.Routines.Start(this, routine) ?? Routine.Finished();

    /// <summary>
    /// Starts a routine on <paramref name="reuse"/>, a handle this behaviour kept from a routine of its own
    /// that has ended, so a routine run over and over allocates no handle; any other handle (running, another's,
    /// none) gets a new one. The handle returned is the one to keep.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine, Routine? reuse) =>
        World?.Routines.Start(this, routine, reuse) ?? Routine.Finished();

    public void StopRoutine(Routine? routine) => World?.Routines.Stop(routine, this);

    public void StopAllRoutines() => World?.Routines.StopAll(this);

    /// <summary>Calls the named no-argument method of this behaviour after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => InvokeWorld?.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> game seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        InvokeWorld?.Invokes.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => InvokeWorld?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => InvokeWorld?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => InvokeWorld?.Invokes.IsScheduled(this, methodName) ?? false;

    /// <summary>
    /// A template's behaviours have no world of their own, yet a shared executor on a template schedules its
    /// own follow-up calls; those run in the current world on its game time.
    /// </summary>
    private World? InvokeWorld => World ?? World.Current;
}
