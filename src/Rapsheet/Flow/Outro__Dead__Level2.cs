namespace Rapsheet.Flow;

/// <summary>After the hero's death in the first bank job: a moment of quiet, then the sirens; about four seconds.</summary>
public class Outro__Dead__Level2 : Cutscene
{
    public enum State
    {
        DEFAULT = 0,
        START = 1,
        WAIT_0 = 2,
        MUSIC_PLAY = 3,
        WAIT_1 = 4,
        FINISH = 5,
    }

    public Entity? Car1;

    private ShooterHero? hero;
    private bool isStarted;
    private bool isFinished;
    private State currentState;
    private float stateTimer;

    public override void Start() => hero = FindFirst<ShooterHero>();

    /// <summary>Starts the scene; a scene plays once, so a second call changes nothing.</summary>
    public override void Play()
    {
        if (isStarted) return;
        isStarted = true;
        currentState = State.START;
    }

    public override bool IsPlaying() => isStarted;
    public override bool IsFinished() => isFinished;

    public override void Update()
    {
        if (!isStarted || isFinished) return;
        switch (currentState)
        {
            case State.START:
                Enter(State.WAIT_0, 2.0f);
                break;
            case State.WAIT_0:
                Wait(State.MUSIC_PLAY);
                break;
            case State.MUSIC_PLAY:
                PlaySound(Car1, 1);
                Enter(State.WAIT_1, 2.0f);
                break;
            case State.WAIT_1:
                Wait(State.FINISH);
                break;
            case State.FINISH:
                isFinished = true;
                break;
        }
    }

    private void Enter(State next, float seconds)
    {
        currentState = next;
        stateTimer = seconds;
    }

    private void Wait(State next)
    {
        stateTimer -= Time.DeltaTime;
        if (stateTimer > 0) return;
        stateTimer = 0;
        currentState = next;
    }

    public State GetState() => currentState;

    /// <summary>The hero it found on its first frame (it does nothing with it).</summary>
    public ShooterHero? GetHero() => hero;
}
