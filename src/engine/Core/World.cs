using System.Diagnostics;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.Tweening;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Everything that belongs to one running game: clock, objects, scenes, input, log, random generator and
/// the engine systems. A host (desktop or headless) creates one and drives <see cref="Frame"/>; the static
/// accessors (<see cref="Time"/>, <see cref="Log"/>, service <c>Instance</c>s) read <see cref="Current"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? current;

    private readonly LifecycleDispatcher dispatcher;
    private readonly List<SceneObject> liveObjects = [];
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly List<(EngineObject Target, int Life, double Due)> delayedDestroys = [];
    private readonly List<SceneObject> pooledReturns = [];
    private readonly Predicate<SceneObject> notLive;
    private bool liveObjectsDirty;

    /// <summary>Bumped by every change of a live transform's placement, so a cache can tell at a glance that nothing moved.</summary>
    internal int TransformChanges;

    /// <summary>Counts destroy marks, so a holder of many references can tell that none of them can have died since it last looked.</summary>
    internal int Destructions;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = new EngineLog();
        Faults = new FaultLog(Log);
        Clock = new Clock();
        Log.Clock = () => Clock.RealTime;
        Random = new RandomSource(options.Seed);
        Input = new InputDevice { IsMobilePlatform = options.Touch };
        Services = new ServiceRegistry();
        Continuations = new ContinuationQueue(this);
        MainThread = new MainThreadContext(Continuations, null);
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        dispatcher = new LifecycleDispatcher(this);
        notLive = o => o.World != this;
        MakeCurrent();
        Screen.Width = options.ScreenWidth;
        Screen.Height = options.ScreenHeight;
        InitializeContent();
        InitializePhysics();
        InitializeRendering();
        InitializeAudio();
        InitializeUi();
        InitializePlatform();
    }

    /// <summary>The world whose frame is running on this thread.</summary>
    public static World? Current => current;

    public WorldOptions Options { get; }

    /// <summary>When set, every frame adds its time per phase to it.</summary>
    public FrameProfile? Profile { get; set; }

    public EngineLog Log { get; }

    /// <summary>Faults caught inside the frame loop, each said once.</summary>
    internal FaultLog Faults { get; }

    public Clock Clock { get; }

    public RandomSource Random { get; }

    public InputDevice Input { get; }

    public ServiceRegistry Services { get; }

    /// <summary>
    /// The context <c>await</c> resumes on while the world's frame runs; a host may install it on its main
    /// thread for good. Continuations run after <c>Update</c>, see <see cref="Frame"/>.
    /// </summary>
    public MainThreadContext MainThread { get; }

    internal ContinuationQueue Continuations { get; }

    public SceneManager Scenes { get; }

    internal RoutineRunner Routines { get; }

    internal InvokeScheduler Invokes { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The world's pools of copies made and ended by the hundred, one per template.</summary>
    public TemplatePools Pools { get; } = new();

    /// <summary>Every live object, roots and children, in creation order.</summary>
    public IReadOnlyList<SceneObject> LiveObjects
    {
        get
        {
            CompactLiveObjects();
            return liveObjects;
        }
    }

    /// <summary>Raised once when the world starts to shut down, before its objects are destroyed (the application quits).</summary>
    public event Action? Quitting;

    public void MakeCurrent() => current = this;

    internal MainThreadContext ContextOf(Behaviour behaviour) => behaviour.asyncContext ??= new MainThreadContext(Continuations, behaviour);

    /// <summary>
    /// One frame, in this order: input → fixed steps (start calls, <c>FixedUpdate</c>, physics step and its
    /// contact calls; as many 0.02 s steps as the scaled time asks, at most a few) → UI events → start calls →
    /// <c>Update</c> → async continuations (those queued before this point; they run at any time scale) →
    /// routines and delayed calls → <c>LateUpdate</c> → tweens → the sound mix → destruction that is due → a requested
    /// scene load → render. The frame runs under <see cref="MainThread"/>, each behaviour call under its
    /// behaviour's own context, so an <c>await</c> anywhere in it resumes here on the main thread.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            RunFrame(unscaledDelta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        long mark = Profile is null ? 0 : Stopwatch.GetTimestamp();
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        mark = Charge(FramePhase.Input, mark);

        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.EnterFixedStep();
            dispatcher.RunStarts();
            dispatcher.RunFixedUpdate();
            mark = Charge(FramePhase.FixedUpdate, mark);
            StepPhysics(Clock.FixedDeltaTime);
            Clock.LeaveFixedStep();
            mark = Charge(FramePhase.Physics, mark);
        }

        UpdateUi();
        mark = Charge(FramePhase.Ui, mark);
        dispatcher.RunStarts();
        dispatcher.RunUpdate();
        mark = Charge(FramePhase.Update, mark);
        Continuations.Run();
        Routines.Run();
        Invokes.Run();
        mark = Charge(FramePhase.Routines, mark);
        dispatcher.RunLateUpdate();
        mark = Charge(FramePhase.LateUpdate, mark);
        Tweens.Run(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        mark = Charge(FramePhase.Tweens, mark);
        UpdateAudio();
        RunDueDestroys();
        FlushDestroys();
        mark = Charge(FramePhase.Destroys, mark);
        Scenes.ApplyPendingLoad();
        mark = Charge(FramePhase.SceneLoad, mark);
        RenderFrame();
        Clock.EndFrame();
        Charge(FramePhase.Render, mark);
    }

    private long Charge(FramePhase phase, long since) => Profile is { } profile ? profile.Charge(phase, since) : 0;

    /// <summary>Makes an inert object (and its children) live: <c>Awake</c> and <c>OnEnable</c> run now.</summary>
    public void Spawn(SceneObject root)
    {
        if (root.IsLive || root.IsDestroyed)
        {
            return;
        }

        root.SyncActiveWithoutCalls();
        Attach(root);
        Activate(root);
    }

    /// <summary>Keeps a root object (and so its children) alive through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        root.SurvivesSceneLoads = true;
    }

    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            delayedDestroys.Add((target, target.life, Clock.GameTime + delay));
            return;
        }

        MarkDestroyed(target);
        pendingDestroys.Add(target);
    }

    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || (target.IsDestroyed && !pendingDestroys.Contains(target)))
        {
            return;
        }

        MarkDestroyed(target);
        pendingDestroys.Remove(target);
        Finish(target);
    }

    public SceneObject? FindWithTag(string tag)
    {
        CompactLiveObjects();
        foreach (SceneObject obj in liveObjects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Tag == tag)
            {
                return obj;
            }
        }

        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        CompactLiveObjects();
        foreach (SceneObject obj in liveObjects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Tag == tag)
            {
                found.Add(obj);
            }
        }

        return [.. found];
    }

    /// <summary>An active object by name; a '/'-separated path starts at a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        CompactLiveObjects();
        foreach (SceneObject obj in liveObjects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return obj;
            }

            if (obj.Transform.Parent is null && obj.FindChild(nameOrPath[(slash + 1)..]) is { ActiveInHierarchy: true } child)
            {
                return child;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        CompactLiveObjects();
        foreach (SceneObject obj in liveObjects)
        {
            if (!obj.IsDestroyed && (includeInactive || obj.ActiveInHierarchy) && obj.GetComponent<T>() is { } found)
            {
                if (includeInactive || found is not Behaviour b || b.Enabled)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every live component of a type; the array is the only thing made, and none when nothing is found.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        List<T> found = Found<T>.List ??= [];
        found.Clear();
        CompactLiveObjects();
        foreach (SceneObject obj in liveObjects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            foreach (Component component in obj.ComponentList)
            {
                if (component is T item && !component.IsDestroyed && (includeInactive || item is not Behaviour b || b.Enabled))
                {
                    found.Add(item);
                }
            }
        }

        T[] result = found.Count == 0 ? [] : [.. found];
        found.Clear();
        return result;
    }

    public void Dispose()
    {
        // The quit and destroy calls reach managers through the static accessors, which read the current world.
        World? previous = current;
        current = this;
        Action? quitting = Quitting;
        Quitting = null;
        quitting?.Invoke();
        foreach (SceneObject obj in LiveObjects.ToArray())
        {
            if (obj.Transform.Parent is null)
            {
                Destroy(obj);
            }
        }

        FlushDestroys();
        DisposeAudio();
        Log.Dispose();
        current = previous == this ? null : previous;
    }

    internal void ComponentAdded(Component component)
    {
        SceneObject owner = component.SceneObject;
        if (owner.ActiveInHierarchy && component is Behaviour behaviour)
        {
            dispatcher.Awaken(behaviour);
            if (behaviour.Enabled && owner.ActiveInHierarchy && !behaviour.IsDestroyed)
            {
                dispatcher.Enable(behaviour);
            }
        }
    }

    internal void BehaviourEnabledChanged(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            dispatcher.Awaken(behaviour);
            dispatcher.Enable(behaviour);
        }
        else
        {
            dispatcher.Disable(behaviour);
        }
    }

    internal void ActiveChanged(SceneObject obj, bool active)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (active)
        {
            ActivateComponents(obj);
            return;
        }

        using var components = new Snapshot<Component>(obj.ComponentList);
        foreach (Component component in components.Items)
        {
            if (component is Behaviour behaviour)
            {
                Routines.StopAll(behaviour);
                Invokes.Cancel(behaviour, null);
                dispatcher.Disable(behaviour);
            }
        }
    }

    internal void UpdatesPausedChanged(Behaviour behaviour) => dispatcher.RefreshUpdate(behaviour);

    internal void RemoveLive(SceneObject obj)
    {
        obj.World = null;
        liveObjectsDirty = true;
    }

    private void Attach(SceneObject obj)
    {
        obj.World = this;
        liveObjects.Add(obj);
        foreach (Transform child in obj.Transform.ChildList)
        {
            Attach(child.SceneObject);
        }
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        ActivateComponents(obj);
        using var transforms = new Snapshot<Transform>(obj.Transform.ChildList);
        foreach (Transform child in transforms.Items)
        {
            Activate(child.SceneObject);
        }
    }

    private void ActivateComponents(SceneObject obj)
    {
        using var components = new Snapshot<Component>(obj.ComponentList);
        foreach (Component component in components.Items)
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            dispatcher.Awaken(behaviour);
            if (behaviour.Enabled && obj.ActiveInHierarchy && !behaviour.IsDestroyed)
            {
                dispatcher.Enable(behaviour);
            }
        }
    }

    private void MarkDestroyed(EngineObject target)
    {
        Destructions++;
        switch (target)
        {
            case SceneObject obj:
                MarkTree(obj);
                break;
            case Transform transform:
                MarkTree(transform.SceneObject);
                break;
            case Behaviour behaviour:
                behaviour.destroyed = true;
                dispatcher.Unregister(behaviour);
                break;
            default:
                target.destroyed = true;
                break;
        }
    }

    private void MarkTree(SceneObject obj)
    {
        obj.destroyed = true;
        foreach (Component component in obj.ComponentList)
        {
            if (component is Behaviour behaviour)
            {
                dispatcher.Unregister(behaviour);
            }
        }

        foreach (Transform child in obj.Transform.ChildList)
        {
            MarkTree(child.SceneObject);
        }
    }

    private void RunDueDestroys()
    {
        double now = Clock.GameTime;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due <= now)
            {
                (EngineObject target, int life, _) = delayedDestroys[i];
                delayedDestroys.RemoveAt(i);

                // A pooled copy ended early and taken again is a new object to the game: the old delay is not its.
                if (target.life == life)
                {
                    Destroy(target);
                }
            }
        }
    }

    internal void FlushDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            using var batch = new Snapshot<EngineObject>(pendingDestroys);
            pendingDestroys.Clear();
            foreach (EngineObject target in batch.Items)
            {
                Finish(target);
            }
        }

        CompactLiveObjects();

        // Only once the live list has let go of them, or a copy taken again would be listed twice.
        foreach (SceneObject obj in pooledReturns)
        {
            obj.pool?.Return(obj);
        }

        pooledReturns.Clear();
    }

    private void Finish(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                FinishTree(obj);
                obj.Transform.Parent?.DetachChild(obj.Transform);
                if (obj.pool is not null)
                {
                    pooledReturns.Add(obj);
                }

                break;
            case Transform transform:
                Finish(transform.SceneObject);
                break;
            case Behaviour behaviour:
                FinishBehaviour(behaviour);
                behaviour.SceneObject.RemoveComponent(behaviour);
                break;
            case Component component:
                component.SceneObject.RemoveComponent(component);
                break;
        }
    }

    private void FinishTree(SceneObject obj)
    {
        using var components = new Snapshot<Component>(obj.ComponentList);
        foreach (Component component in components.Items)
        {
            if (component is Behaviour behaviour)
            {
                FinishBehaviour(behaviour);
            }
        }

        using var transforms = new Snapshot<Transform>(obj.Transform.ChildList);
        foreach (Transform child in transforms.Items)
        {
            FinishTree(child.SceneObject);
        }

        if (obj.World == this)
        {
            RemoveLive(obj);
        }
    }

    private void FinishBehaviour(Behaviour behaviour)
    {
        Routines.StopAll(behaviour);
        Invokes.Cancel(behaviour, null);
        dispatcher.Disable(behaviour);
        dispatcher.Destroyed(behaviour);
    }

    private void CompactLiveObjects()
    {
        if (liveObjectsDirty)
        {
            liveObjects.RemoveAll(notLive);
            liveObjectsDirty = false;
        }
    }

    /// <summary>A search's scratch list, one per component type and thread.</summary>
    private static class Found<T>
    {
        [ThreadStatic]
        public static List<T>? List;
    }

    partial void InitializeContent();

    partial void InitializePhysics();

    partial void InitializeRendering();

    partial void InitializeAudio();

    partial void InitializeUi();

    partial void InitializePlatform();

    partial void StepPhysics(float fixedDelta);

    partial void UpdateAudio();

    partial void UpdateUi();

    partial void RenderFrame();

    partial void DisposeAudio();
}
