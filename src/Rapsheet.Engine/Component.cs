using System.Collections;
using System.Numerics;

namespace Rapsheet.Engine;

/// <summary>
/// Base of every behaviour. The frame loop calls the hooks below; every hook is virtual so that a
/// subclass can replace its base's. Inactive entities and disabled components get no hooks, except
/// <see cref="Awake"/>, which runs once when the component is created so that singletons exist from
/// the moment their scene is built.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public Entity Entity { get; internal set; } = null!;
    public Transform Transform => Entity.Transform;
    public World World => Entity.World;
    public Scene Scene => Entity.Scene;
    public GameTime Time => Entity.World.Time;
    public EngineRandom Random => Entity.World.Random;

    internal bool Awoken;
    internal bool EnableSent;   // OnEnable was called and its OnDisable is still owed
    internal bool Started;
    internal bool WaitingToStart;   // unstarted, and off the frame's scan until it may start
    internal bool InWaitingList;
    internal int CreationOrder;
    internal bool IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled on an entity that is active in the hierarchy: the component takes part in the frame.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Entity.ActiveInHierarchy;

    public string Name => Entity.Name;
    public string Tag => Entity.Tag;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    public virtual void OnMoverHit(Physics.MoverHit hit) { }
    public virtual void OnDestroy() { }
    /// <summary>A pooled entity begins a new life: put back what a life changes (before OnEnable, and Start again).</summary>
    public virtual void OnRespawn() { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Entity.GetComponentInParent<T>();

    public T? FindFirst<T>() where T : class => World.FindFirst<T>();
    public List<T> FindAll<T>() where T : class => World.FindAll<T>();

    public Entity Instantiate(Template template) => World.ActiveScene.Instantiate(template);
    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation) => World.ActiveScene.Instantiate(template, position, rotation);
    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        World.ActiveScene.Instantiate(template, position, rotation, parent);

    public void Destroy(Entity entity, float delay = 0f) => entity.Scene.Destroy(entity, delay);

    /// <summary>An entity of the template from the scene's pool (see <see cref="Scene.Spawn"/>).</summary>
    public Entity Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.ActiveScene.Spawn(template, position, rotation, parent);

    /// <summary>Back into its scene's pool, or destroyed when it was not spawned (see <see cref="Scene.Despawn"/>).</summary>
    public void Despawn(Entity entity, float delay = 0f) => entity.Scene.Despawn(entity, delay);

    /// <summary>Keeps this component's whole hierarchy, from its root, across scene loads.</summary>
    public void KeepAcrossLoads() => World.KeepAcrossLoads(Transform.Root.Entity);

    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    /// <summary>Runs a routine kept for reuse (see <see cref="ReusableRoutine"/>); one already under way is an error.</summary>
    public RoutineHandle StartRoutine(ReusableRoutine routine) => World.Routines.Start(this, routine);
    /// <summary>Makes <paramref name="call"/> after <paramref name="seconds"/>, without garbage (see <see cref="DelayedCall"/>).</summary>
    public RoutineHandle StartRoutine(DelayedCall call, float seconds) => World.Routines.Start(this, call.ForRun(seconds));
    /// <summary>Makes <paramref name="call"/> with <paramref name="argument"/> after <paramref name="seconds"/>.</summary>
    public RoutineHandle StartRoutine<T>(DelayedCall<T> call, float seconds, T argument) =>
        World.Routines.Start(this, call.ForRun(seconds, argument));
    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(handle);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{Entity?.Name}/{GetType().Name}";
}
