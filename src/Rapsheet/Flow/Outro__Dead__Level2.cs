namespace Rapsheet.Flow;

/// <summary>After the hero's death in the first bank job: a moment of quiet, then the sirens; about four seconds.</summary>
public class Outro__Dead__Level2 : StepCutscene<Outro__Dead__Level2.State>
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

    public Outro__Dead__Level2() : base(State.START) { }

    public override void Start() => hero = FindFirst<ShooterHero>();

    protected override void Step(State state)
    {
        switch (state)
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
                Finish();
                break;
        }
    }

    /// <summary>The hero it found on its first frame (it does nothing with it).</summary>
    public ShooterHero? GetHero() => hero;
}
