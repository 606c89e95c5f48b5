using System.Collections;
using System.Collections.Concurrent;

namespace Rapsheet.Engine;

/// <summary>Waits a routine can yield besides <c>null</c> (one frame).</summary>
public static class Wait
{
    // A wait is only read, so one of a length serves every routine that waits as long: a routine
    // that waits over and over makes no garbage. Lengths drawn at random are many, hence the bound.
    private const int MaxShared = 512;
    private static readonly ConcurrentDictionary<float, WaitSeconds> Shared = new();

    /// <summary>Resumes on the first later frame whose scaled time has reached now plus <paramref name="seconds"/>.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        if (Shared.Count < MaxShared) Shared.TryAdd(seconds, wait);
        return wait;
    }

    /// <summary>Resumes on the first later frame on which <paramref name="condition"/> holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds) => Seconds = seconds;
    // Set only on a wait that belongs to one delayed call, never on a shared one.
    public float Seconds { get; internal set; }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A started routine; stop it with <see cref="Component.StopRoutine"/>. A routine can also yield one to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner, IEnumerator body)
    {
        Owner = owner!;
        Top = body;
    }

    // Set by every start; a reused body's handle has none before its first run, and is not listed then.
    internal Component Owner { get; set; }
    // In the runner's lists (running or just added): a handle started again before its last run was
    // swept out of them must not be listed twice.
    internal bool Listed;
    // The body being run; the bodies that yielded it wait below (made only for a nested routine).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Below;
    internal int ResumeFrame;
    internal double ResumeTime = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal RoutineHandle? AwaitedRoutine;

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// The routine scheduler: iterators started by components, resumed once a frame after the updates.
/// Starting a routine runs its body at once up to its first wait.
/// </summary>
public sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<RoutineHandle> running = new(64);
    private readonly List<RoutineHandle> added = new(64);

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count + added.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Launch(owner, new RoutineHandle(owner, body));
    }

    /// <summary>Starts a reused routine on its own handle: the same handle serves every run.</summary>
    internal RoutineHandle Start(Component owner, ReusableRoutine routine)
    {
        if (routine.IsRunning) throw new InvalidOperationException($"{owner}: {routine.GetType().Name} is already running.");
        routine.Begin();
        var h = routine.Handle;
        h.Owner = owner;
        h.Top = routine;
        h.Below?.Clear();
        h.IsRunning = true;
        return Launch(owner, h);
    }

    // Runs a started handle to its first wait, unless its entity is inactive (then it is not running).
    private RoutineHandle Launch(Component owner, RoutineHandle h)
    {
        if (!owner.Entity.ActiveInHierarchy)
        {
            Log.Warning($"{owner}: a routine cannot start on an inactive entity.");
            h.IsRunning = false;
            return h;
        }
        if (!h.Listed) List(h);
        Advance(h);
        return h;
    }

    private void List(RoutineHandle h)
    {
        h.Listed = true;
        added.Add(h);
    }

    internal void Stop(RoutineHandle? h)
    {
        if (h != null) h.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        // Called for every component an entity switch turns off: most of the time nothing runs at all.
        if (running.Count == 0 && added.Count == 0) return;
        foreach (var h in running) if (h.Owner == owner) h.IsRunning = false;
        foreach (var h in added) if (h.Owner == owner) h.IsRunning = false;
    }

    /// <summary>Frame step 7: resumes every routine whose wait is over.</summary>
    internal void Resume()
    {
        running.AddRange(added);
        added.Clear();
        var frame = world.Time.FrameCount;
        var now = world.Time.Time;
        foreach (var h in running)
        {
            if (!h.IsRunning) continue;
            if (!Alive(h)) { h.IsRunning = false; continue; }
            if (frame < h.ResumeFrame) continue;
            if (now < h.ResumeTime) continue;
            if (h.Until != null && !UntilHolds(h)) continue;
            if (h.AwaitedRoutine is { IsRunning: true }) continue;
            Advance(h);
        }
        running.RemoveAll(static h =>
        {
            if (h.IsRunning) return false;
            h.Listed = false;
            return true;
        });
    }

    /// <summary>Ends the routines of entities that went inactive or were destroyed, and of a scene that is unloaded.</summary>
    internal void Sweep()
    {
        foreach (var h in running) if (h.IsRunning && !Alive(h)) h.IsRunning = false;
        foreach (var h in added) if (h.IsRunning && !Alive(h)) h.IsRunning = false;
    }

    /// <summary>A wait's condition; one that throws ends its routine like a fault in the body would.</summary>
    private static bool UntilHolds(RoutineHandle h)
    {
        try
        {
            return h.Until!();
        }
        catch (Exception ex)
        {
            Log.Fault(h.Owner, "routine's wait", ex);
            h.IsRunning = false;
            return false;
        }
    }

    private static bool Alive(RoutineHandle h) => !h.Owner.IsDestroyed && h.Owner.Entity.IsAlive && h.Owner.Entity.ActiveInHierarchy;

    private void Advance(RoutineHandle h)
    {
        h.Until = null;
        h.AwaitedRoutine = null;
        h.ResumeTime = double.NegativeInfinity;
        while (h.IsRunning && h.Top != null)
        {
            var top = h.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Fault(h.Owner, "routine", ex);
                h.IsRunning = false;
                return;
            }
            if (!h.IsRunning) return;
            if (!moved)
            {
                h.Top = h.Below is { Count: > 0 } below ? below.Pop() : null;
                continue;
            }
            // Every wait resumes on a later frame, never in this one.
            h.ResumeFrame = world.Time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    h.ResumeTime = world.Time.Time + ws.Seconds;
                    return;
                case WaitUntil wu:
                    h.Until = wu.Condition;
                    return;
                case RoutineHandle other:
                    h.AwaitedRoutine = other;
                    return;
                case IEnumerator nested:
                    (h.Below ??= new Stack<IEnumerator>()).Push(top);
                    h.Top = nested;
                    continue;
                default:
                    return;
            }
        }
        h.IsRunning = false;
    }
}
