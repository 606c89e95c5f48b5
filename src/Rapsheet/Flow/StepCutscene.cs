namespace Rapsheet.Flow;

/// <summary>
/// A cutscene run as a row of steps: each frame does the step it is at, a step that waits counts
/// down scaled game time and then moves on. The scene keeps the <see cref="Cutscene"/> contract:
/// it plays once, answers "playing" from <see cref="Play"/> on, and finishes once.
/// </summary>
public abstract class StepCutscene<TState> : Cutscene where TState : struct, Enum
{
    private readonly TState first;
    private bool isStarted;
    private bool isFinished;
    private TState currentState;
    private float stateTimer;

    protected StepCutscene(TState first) => this.first = first;

    /// <summary>Starts the scene; a scene plays once, so a second call changes nothing.</summary>
    public override void Play()
    {
        if (isStarted) return;
        isStarted = true;
        currentState = first;
    }

    public override bool IsPlaying() => isStarted;
    public override bool IsFinished() => isFinished;

    public TState GetState() => currentState;

    public override void Update()
    {
        if (!isStarted || isFinished) return;
        Step(currentState);
    }

    /// <summary>Does the work of <paramref name="state"/>, this frame.</summary>
    protected abstract void Step(TState state);

    /// <summary>Moves on to <paramref name="next"/> at once.</summary>
    protected void GoTo(TState next) => currentState = next;

    /// <summary>Moves on to the waiting step <paramref name="next"/>, which waits <paramref name="seconds"/>.</summary>
    protected void Enter(TState next, float seconds)
    {
        currentState = next;
        stateTimer = seconds;
    }

    /// <summary>Counts the wait down; once it is over, moves on to <paramref name="next"/>.</summary>
    protected void Wait(TState next)
    {
        stateTimer -= Time.DeltaTime;
        if (stateTimer > 0) return;
        stateTimer = 0;
        currentState = next;
    }

    /// <summary>The last step: the scene has finished.</summary>
    protected void Finish() => isFinished = true;
}
