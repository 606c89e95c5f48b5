using System.Collections;

namespace Rapsheet.Engine;

/// <summary>
/// A routine body that is written once and run again and again: its component keeps it, and every
/// run reuses the same object and the same handle, so starting it makes no garbage. A run goes as an
/// iterator's would (its first step at once, then one step in each routine step that its wait lets
/// through); the body's <see cref="Begin"/> puts its state back for the new run.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    // The handle is made with the body, so that not even the first run makes garbage.
    protected ReusableRoutine() => Handle = new RoutineHandle(null, this) { IsRunning = false };

    /// <summary>The handle of every run; stop the run under way with it.</summary>
    public RoutineHandle Handle { get; }

    /// <summary>Whether a run is under way.</summary>
    public bool IsRunning => Handle.IsRunning;

    public abstract object? Current { get; }
    public abstract bool MoveNext();

    /// <summary>Puts the body's state back before a run.</summary>
    protected internal abstract void Begin();

    void IEnumerator.Reset() => Begin();
}
