using System.Runtime.CompilerServices;
using Rapsheet.Engine.Audio;
using Rapsheet.Engine.Devices;
using Rapsheet.Engine.Input;
using Rapsheet.Engine.Physics;
using Rapsheet.Engine.Templates;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Engine;

/// <summary>What a world is built from: where content lives, the store, the seed.</summary>
public sealed class WorldOptions
{
    public string ContentRoot { get; init; } = Resources.DefaultRoot;
    public PrefsStore? Prefs { get; init; }
    public ulong? Seed { get; init; }
    /// <summary>The player's data directory (store, log, analytics); null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Assemblies whose component types templates may name (the engine's is always included).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = Array.Empty<System.Reflection.Assembly>();
}

/// <summary>
/// The running game: clocks, scenes, routines, physics, input, store and resources, advanced one
/// frame at a time by <see cref="Tick"/> — the same loop headless and in the window.
/// </summary>
public sealed class World
{
    private readonly List<Component> components = new();   // creation order
    private readonly List<Component> added = new();        // created since the last walk began
    // The components that replace each per-frame hook, in creation order: most replace none or one.
    private readonly List<Component> fixedUpdaters = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    // The components of each type that Collect was asked for, in creation order.
    private readonly Dictionary<Type, List<Component>> byType = new();
    // For each type of component made, the lists of byType it belongs in (worked out once per type).
    private readonly Dictionary<Type, List<Component>[]> listsOf = new();
    private readonly List<Component> unstarted = new();
    private readonly List<Component> startBatch = new();   // reused: the unstarted ones being gone through
    // Unstarted components on inactive entities or switched off: left out of the scan until an
    // activation, a switch or a move in the hierarchy may let them start.
    private readonly List<Component> waitingToStart = new();
    private int waitingStale;
    // The lists a fight fills and empties are made large enough at the start for any level: growing one
    // in the middle of play would make garbage.
    private readonly List<(Entity Entity, double Due, int PoolLife)> destroyQueue = new(256);
    private readonly List<(Entity, int PoolLife)> dueBatch = new(256);   // reused: entities whose destroy or release fell due this frame
    private readonly List<Entity> doomed = new(256);          // reused: an entity and its descendants being destroyed
    private readonly List<Entity> moved = new(256);           // reused: an entity and its descendants moved in the hierarchy
    private bool walking;
    // Shared scratch of an activity switch: the states before it, and a copy of a component list.
    internal readonly List<(Entity, bool)> ActiveStates = new(1024);
    internal readonly List<Component> ComponentScratch = new(256);
    private bool anyDestroyed;                              // the component lists hold destroyed entries
    private int creationCounter;
    private int entityCounter;
    private double fixedAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new GameTime();
        Random = options.Seed is { } seed ? new EngineRandom(seed) : new EngineRandom();
        Prefs = options.Prefs ?? PrefsStore.InMemory();
        DataDirectory = options.DataDirectory;
        Resources = new Resources(options.ContentRoot);
        var assemblies = new List<System.Reflection.Assembly> { typeof(World).Assembly };
        assemblies.AddRange(options.ComponentAssemblies.Where(a => a != typeof(World).Assembly));
        Templates = new TemplateLibrary(Resources, new ComponentTypes(assemblies));
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Kept = new Scene(this, "Kept", -1);
        ActiveScene = new Scene(this, "Empty", -1);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Audio = new AudioClips();
        Pointer = new PointerRouter(this);
        Devices = new DeviceServices(options.DataDirectory);
    }

    public GameTime Time { get; }
    public EngineRandom Random { get; }
    public PrefsStore Prefs { get; }
    public string? DataDirectory { get; }
    public Resources Resources { get; }
    public TemplateLibrary Templates { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioClips Audio { get; }
    public PointerRouter Pointer { get; }
    /// <summary>The named pictures that images show; the game registers its own.</summary>
    public Widgets.Pictures.PictureLibrary Pictures { get; } = new();

    /// <summary>The device services (platform, vibrator, notifications, analytics, advertising, social SDK); tests may swap in fakes.</summary>
    public DeviceServices Devices { get; }

    /// <summary>Options the host was started with ("scene", "autoplay", ...), for the game to read.</summary>
    public Dictionary<string, string> LaunchOptions { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The first fault in the game's own content that play could not get past (a broken level, say), or
    /// null. The window shows it and play goes on from the menu; a headless run ends on it with an error.
    /// </summary>
    public string? ContentFault { get; private set; }

    /// <summary>Records a content fault; the first one is kept.</summary>
    public void ReportContentFault(string message) => ContentFault ??= message;

    /// <summary>The scene now loaded.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>The entities kept across scene loads.</summary>
    public Scene Kept { get; }

    /// <summary>Called in frame step 5, after the input snapshot: the widget layer routes pointer events here.</summary>
    public Action? PointerStep { get; set; }

    /// <summary>Called after frame step 9 each frame (the window host draws; tests may observe).</summary>
    public event Action? FrameEnded;

    internal event Action<Component>? ComponentAdded;
    internal event Action<Component>? ComponentRemoved;

    public int ComponentCount => components.Count + added.Count;

    /// <summary>Entities made since the world began, by instantiation or by code: a scene that builds nothing new keeps it still.</summary>
    public int EntitiesCreated => entityCounter;

    /// <summary>True while a frame step walks the components (their hooks are running).</summary>
    internal bool IsWalking => walking;

    /// <summary>
    /// One frame. The order matters and every step says why.
    /// </summary>
    public void Tick(float frameSeconds)
    {
        // 1. A load asked for last frame replaces the scene now, before anything of the new frame runs,
        //    so the call chain that asked for it finished in the old scene.
        Scenes.CarryOutPendingLoad();
        // A save that failed on the store's writer is told here, on the playing thread.
        Prefs.ReportProblems();

        // 2. Clocks. A long hitch is clamped so that play slows rather than leaps.
        var unscaled = Math.Clamp(frameSeconds, 0f, GameTime.MaxFrameSeconds);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.UnscaledTime += unscaled;
        Time.Time += Time.DeltaTime;

        // 3. First frames: what a Start creates starts in this same frame.
        RunPendingStarts();

        // 4. Fixed steps of scaled time: the physics pace, independent of the frame rate.
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        var frameDelta = Time.DeltaTime;
        while (Time.TimeScale > 0 && fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < 5)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.DeltaTime = Time.FixedDeltaTime;
            RunPendingStarts();
            Walk(fixedUpdaters, FrameHooks.FixedUpdate);
            Physics.Step();
            Time.DeltaTime = frameDelta;
        }
        // Beyond five steps the rest is dropped: a slow machine plays slower instead of freezing.
        if (fixedAccumulator > Time.FixedDeltaTime) fixedAccumulator = Time.FixedDeltaTime;

        // 5. Input: this frame's snapshot, then pointer events and clicks for the widgets.
        Input.BeginFrame();
        PointerStep?.Invoke();
        RunPendingStarts();

        // 6. Updates, in creation order.
        Walk(updaters, FrameHooks.Update);

        // 7. Routines resume after the updates, so a wait of one frame sees this frame's state.
        Routines.Resume();

        // 8. After-update work (cameras follow what moved).
        Walk(lateUpdaters, FrameHooks.LateUpdate);

        // 9. Destruction of what was destroyed this frame or fell due.
        CarryOutDestroys();
        Routines.Sweep();

        // 10. Drawing and sound belong to the window host.
        FrameEnded?.Invoke();
    }

    /// <summary>Runs frames of a fixed length (tests, the headless host).</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Tick(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick(frameSeconds);
        }
        return condition();
    }

    // ---- lookups -------------------------------------------------------------------------------

    /// <summary>The first component of the type on an entity active in hierarchy: kept entities first, then the scene in hierarchy order. Subclasses match.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Most types have one component in play, or none: that one is the first without a walk of
        // the scenes. Only when there are more does the hierarchy order decide.
        Component? only = null;
        var candidates = 0;
        foreach (var c in OfType(typeof(T)))
        {
            var e = c.Entity;
            if (c.IsDestroyed || !e.IsAlive || (e.Scene != Kept && e.Scene != ActiveScene)) continue;
            if (!includeInactive && !e.ActiveInHierarchy) continue;
            only = c;
            if (++candidates > 1) break;
        }
        if (candidates == 0) return null;
        if (candidates == 1) return only as T;
        for (var i = 0; i < 2; i++)
            foreach (var root in SearchScene(i).Roots)
            {
                var found = FindIn<T>(root, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Every component of the type, in the order of <see cref="FindFirst{T}"/>, into a list the caller keeps (cleared first).</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (var i = 0; i < 2; i++)
            foreach (var root in SearchScene(i).Roots)
                CollectIn(root, includeInactive, into);
    }

    /// <summary>The first entity of the name that is active in hierarchy, in the same order as the component lookups.</summary>
    public Entity? FindEntity(string name)
    {
        for (var i = 0; i < 2; i++)
            foreach (var root in SearchScene(i).Roots)
            {
                var found = FindNamed(root, name);
                if (found != null) return found;
            }
        return null;
    }

    // Lookups search the kept entities first, then the scene now loaded.
    private Scene SearchScene(int i) => i == 0 ? Kept : ActiveScene;

    private static Entity? FindNamed(Entity e, string name)
    {
        if (!e.ActiveSelf || !e.IsAlive) return null;
        if (e.Name == name) return e;
        foreach (var child in e.Transform.Children)
        {
            var f = FindNamed(child.Entity, name);
            if (f != null) return f;
        }
        return null;
    }

    private static T? FindIn<T>(Entity e, bool includeInactive) where T : class
    {
        if (!includeInactive && !e.ActiveSelf) return null;
        if (!e.IsAlive) return null;
        foreach (var c in e.Components)
            if (c is T t && !c.IsDestroyed) return t;
        foreach (var child in e.Transform.Children)
        {
            var f = FindIn<T>(child.Entity, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectIn<T>(Entity e, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !e.ActiveSelf) return;
        if (!e.IsAlive) return;
        foreach (var c in e.Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in e.Transform.Children) CollectIn(child.Entity, includeInactive, into);
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    /// <summary>Keeps a root entity across scene loads.</summary>
    public void KeepAcrossLoads(Entity entity)
    {
        if (entity.Transform.Parent != null)
        {
            Log.Warning($"{entity.Name}: only root entities can be kept across loads.");
            return;
        }
        if (entity.IsKept) return;
        entity.Scene.RemoveRoot(entity);
        entity.Walk(e => { e.Scene = Kept; e.IsKept = true; });
        Kept.AddRoot(entity);
    }

    internal int NextEntityId() => ++entityCounter;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Register(Component c)
    {
        c.CreationOrder = ++creationCounter;
        if (walking) added.Add(c); else Take(c);
        if (byType.Count > 0)
            foreach (var list in ListsOf(c.GetType())) list.Add(c);
        unstarted.Add(c);
        ComponentAdded?.Invoke(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AwakeNow(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception ex) { Log.Fault(c, nameof(Component.Awake), ex); }
        if (!c.IsDestroyed && c.IsActiveAndEnabled) SendEnable(c);
    }

    internal void OnActiveChanged(Component c, bool active)
    {
        // A routine ends with its entity's activity, even if the entity comes back in the same frame.
        if (!active) Routines.StopAll(c);
        else MayStartNow(c);
        if (!c.Awoken || c.IsDestroyed) return;
        if (active && c.Enabled) SendEnable(c);
        else if (!active) SendDisable(c);
    }

    internal void OnEnabledChanged(Component c, bool enabled)
    {
        if (enabled) MayStartNow(c);
        if (!c.Awoken || c.IsDestroyed) return;
        if (enabled && c.Entity.ActiveInHierarchy) SendEnable(c);
        else if (!enabled) SendDisable(c);
    }

    // OnEnable and OnDisable come in pairs: each disable answers an enable, whatever order the
    // switches, activations and destruction come in.
    private static void SendEnable(Component c)
    {
        if (c.EnableSent) return;
        c.EnableSent = true;
        SafeCall(c, static x => x.OnEnable());
    }

    private static void SendDisable(Component c)
    {
        if (!c.EnableSent) return;
        c.EnableSent = false;
        SafeCall(c, static x => x.OnDisable());
    }

    /// <summary>Destroys at the end of the frame or once the delay is over; with a pool life of 0 or more, releases into the pool instead.</summary>
    internal void QueueDestroy(Entity entity, float delay, int poolLife = -1)
    {
        if (!entity.IsAlive) return;
        destroyQueue.Add((entity, delay <= 0 ? double.NegativeInfinity : Time.Time + delay, poolLife));
    }

    /// <summary>A component of a pooled entity begins a new life: it hears OnRespawn, and starts again before its first update.</summary>
    internal void Restart(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Started)
        {
            c.Started = false;
            unstarted.Add(c);
        }
        else MayStartNow(c);
        SafeCall(c, static x => x.OnRespawn());
    }

    /// <summary>An entity moved in the hierarchy: what waits to start below it may be active now.</summary>
    internal void OnReparented(Entity entity)
    {
        if (waitingToStart.Count == 0) return;
        // MayStartNow runs no game code, so the scratch cannot be in use twice.
        moved.Clear();
        entity.CollectTree(moved);
        foreach (var e in moved)
            foreach (var c in e.Components) MayStartNow(c);
        moved.Clear();
    }

    /// <summary>A component waiting to start goes back to the scan.</summary>
    private void MayStartNow(Component c)
    {
        if (!c.WaitingToStart) return;
        c.WaitingToStart = false;
        unstarted.Add(c);
        waitingStale++;
    }

    /// <summary>Destroys a component alone, at once.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyOne(c);
        c.Entity.RemoveComponent(c);
    }

    private void DestroyOne(Component c)
    {
        SendDisable(c);
        c.IsDestroyed = true;
        c.Entity.ComponentChanges++;
        anyDestroyed = true;
        if (c.Awoken) SafeCall(c, static x => x.OnDestroy());
        ComponentRemoved?.Invoke(c);
    }

    private void CarryOutDestroys()
    {
        if (destroyQueue.Count > 0)
        {
            var now = Time.Time;
            dueBatch.Clear();
            // In the order they were asked for; what falls due later stays queued. An entity of a
            // pool goes back to it instead (a release of one destroyed meanwhile is dropped).
            var kept = 0;
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var d = destroyQueue[i];
                if (d.Due <= now) dueBatch.Add((d.Entity, d.PoolLife));
                else destroyQueue[kept++] = d;
            }
            destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
            foreach (var (e, life) in dueBatch)
            {
                if (life >= 0) e.Scene.Pool.Release(e, life);
                else DestroyNow(e);
            }
            dueBatch.Clear();
        }
        Compact();
    }

    /// <summary>Destroys an entity and its descendants at once: <c>OnDestroy</c> of every component, then gone.</summary>
    internal void DestroyNow(Entity root)
    {
        if (!root.IsAlive) return;
        doomed.Clear();
        root.CollectTree(doomed);
        foreach (var e in doomed)
        {
            // An OnDestroy may add or remove components: go round until none is left standing.
            bool any;
            do
            {
                any = false;
                for (var i = 0; i < e.Components.Count; i++)
                    if (!e.Components[i].IsDestroyed) { DestroyOne(e.Components[i]); any = true; }
            } while (any);
        }
        foreach (var e in doomed) e.MarkDead();
        doomed.Clear();
        if (root.Transform.Parent == null) root.Scene.RemoveRoot(root);
        else root.Transform.DetachFromParentForDestroy();
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var r in scene.Roots.ToArray()) DestroyNow(r);
        // What stays alive (moved under a kept entity, say) keeps its delayed destroy.
        destroyQueue.RemoveAll(static d => !d.Entity.IsAlive);
        Routines.Sweep();
        Compact();
    }

    private void Compact()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        components.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in byType.Values) list.RemoveAll(static c => c.IsDestroyed);
        added.RemoveAll(static c => c.IsDestroyed);
        unstarted.RemoveAll(static c => c.IsDestroyed);
        CompactWaiting();
    }

    private void CompactWaiting()
    {
        var kept = 0;
        for (var i = 0; i < waitingToStart.Count; i++)
        {
            var c = waitingToStart[i];
            if (c.WaitingToStart && !c.IsDestroyed) waitingToStart[kept++] = c;
            else c.InWaitingList = false;
        }
        waitingToStart.RemoveRange(kept, waitingToStart.Count - kept);
        waitingStale = 0;
    }

    private void RunPendingStarts()
    {
        // Repeat until no component is left that can start: a Start may create more.
        bool any;
        do
        {
            any = false;
            if (unstarted.Count == 0) return;
            startBatch.Clear();
            startBatch.AddRange(unstarted);
            foreach (var c in startBatch)
            {
                if (c.Started || c.IsDestroyed || !c.Awoken) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Off the scan until something may let it start.
                    c.WaitingToStart = true;
                    if (!c.InWaitingList)
                    {
                        c.InWaitingList = true;
                        waitingToStart.Add(c);
                    }
                    continue;
                }
                c.Started = true;
                any = true;
                SafeCall(c, static x => x.Start());
            }
            unstarted.RemoveAll(static c => c.Started || c.IsDestroyed || c.WaitingToStart);
        } while (any);
        if (waitingStale > 64 && waitingStale * 2 > waitingToStart.Count) CompactWaiting();
    }

    /// <summary>Components created during a walk join the lists after it.</summary>
    private void TakeAdded()
    {
        if (added.Count == 0) return;
        foreach (var c in added) Take(c);
        added.Clear();
    }

    private void Take(Component c)
    {
        components.Add(c);
        var hooks = FrameHookTable.Of(c.GetType());
        if ((hooks & FrameHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((hooks & FrameHooks.Update) != 0) updaters.Add(c);
        if ((hooks & FrameHooks.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    private void Walk(List<Component> list, FrameHooks hook)
    {
        TakeAdded();
        walking = true;
        try
        {
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.Started || c.IsDestroyed || !c.Enabled || !c.Entity.ActiveInHierarchy) continue;
                // The hook is called straight, not through a delegate: a walk makes hundreds of calls a frame.
                try
                {
                    switch (hook)
                    {
                        case FrameHooks.FixedUpdate: c.FixedUpdate(); break;
                        case FrameHooks.Update: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception ex)
                {
                    // As in SafeCall: one broken component must not end the player's game.
                    Log.Fault(c, "hook", ex);
                }
            }
        }
        finally
        {
            walking = false;
        }
        TakeAdded();
    }

    /// <summary>
    /// A fault in one behaviour is logged and the frame goes on: one broken component must not end
    /// the player's game.
    /// </summary>
    private static void SafeCall(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Fault(c, "hook", ex); }
    }

    /// <summary>Every component of the type on an active entity and enabled, in creation order, into a reused list.</summary>
    public void Collect<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in OfType(typeof(T)))
            if (c.IsActiveAndEnabled) into.Add((c as T)!);
    }

    /// <summary>
    /// The components of a type, in creation order. A type asked for is kept apart from the first
    /// time on (canvases are collected every frame, managers looked up by every fighter): a walk
    /// over every component of the world would test them all.
    /// </summary>
    private List<Component> OfType(Type type)
    {
        if (byType.TryGetValue(type, out var ofType)) return ofType;
        ofType = new List<Component>();
        foreach (var c in components) if (type.IsInstanceOfType(c)) ofType.Add(c);
        foreach (var c in added) if (type.IsInstanceOfType(c)) ofType.Add(c);
        byType[type] = ofType;
        listsOf.Clear();
        return ofType;
    }

    private List<Component>[] ListsOf(Type concrete)
    {
        if (listsOf.TryGetValue(concrete, out var lists)) return lists;
        var found = new List<List<Component>>();
        foreach (var (type, list) in byType)
            if (type.IsAssignableFrom(concrete)) found.Add(list);
        listsOf[concrete] = lists = found.ToArray();
        return lists;
    }
}
