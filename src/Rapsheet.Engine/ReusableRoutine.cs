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
    /// <summary>The handle of the latest run (null before the first); stop the run with it.</summary>
    public RoutineHandle? Handle { get; internal set; }

    /// <summary>Whether a run is under way.</summary>
    public bool IsRunning => Handle is { IsRunning: true };

    public abstract object? Current { get; }
    public abstract bool MoveNext();

    /// <summary>Puts the body's state back before a run.</summary>
    protected internal abstract void Begin();

    void IEnumerator.Reset() => Begin();
}
