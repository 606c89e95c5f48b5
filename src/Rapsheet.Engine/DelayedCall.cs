namespace Rapsheet.Engine;

/// <summary>
/// A routine that waits a number of seconds of scaled time and then makes one call: the shape of most
/// of the game's timed steps (the level's start, a blast's damage, a throw leaving the hand). A
/// component makes one with its call when it is built and starts it with
/// <see cref="Component.StartRoutine(DelayedCall, float)"/> as often as it likes: every run reuses the
/// same handle and wait. It keeps a routine's timing exactly: the call comes in the routine step of the
/// first later frame whose scaled time has reached the start plus the delay. A start that comes while
/// the last run still waits gets a twin for its own run, as a second routine would; twins are kept
/// for the next such start.
/// </summary>
public class DelayedCall : ReusableRoutine
{
    private readonly Action? call;
    private readonly WaitSeconds wait = new(0f);
    private int step;

    public DelayedCall(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        this.call = call;
    }

    protected DelayedCall() { }

    public override object? Current => step == 1 ? wait : null;

    /// <summary>This call, or a twin when this one still waits, ready to run after <paramref name="seconds"/>.</summary>
    internal DelayedCall ForRun(float seconds)
    {
        // Twins are kept in a row behind the first, so that overlapping runs reuse them too.
        var run = this;
        while (run.IsRunning) run = run.nextTwin ??= run.Twin();
        run.wait.Seconds = seconds;
        return run;
    }

    private DelayedCall? nextTwin;

    /// <summary>Makes twins up front for <paramref name="runs"/> runs at once, so that even the first overlaps make no garbage.</summary>
    public void Reserve(int runs)
    {
        var run = this;
        for (var i = 1; i < runs; i++) run = run.nextTwin ??= run.Twin();
    }

    protected virtual DelayedCall Twin() => new(call!);

    protected virtual void Call() => call!();

    protected internal override void Begin() => step = 0;

    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                return true;
            case 1:
                step = 2;
                Call();
                return false;
            default:
                return false;
        }
    }
}

/// <summary>A <see cref="DelayedCall"/> whose call takes the argument its start was given (each run its own).</summary>
public sealed class DelayedCall<T> : DelayedCall
{
    private readonly Action<T> call;
    private T argument = default!;

    public DelayedCall(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        this.call = call;
    }

    internal DelayedCall<T> ForRun(float seconds, T value)
    {
        var run = (DelayedCall<T>)ForRun(seconds);
        run.argument = value;
        return run;
    }

    protected override DelayedCall Twin() => new DelayedCall<T>(call);

    protected override void Call()
    {
        var value = argument;
        // What the call was given is not held after it.
        argument = default!;
        call(value);
    }
}
