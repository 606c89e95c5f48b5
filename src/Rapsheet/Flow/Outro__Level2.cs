namespace Rapsheet.Flow;

/// <summary>
/// The getaway after the first bank job: the hero walks to the car, gets in (door, engine), and the
/// car drives off; the level is won when it has gone, about seven and a half seconds in.
/// </summary>
public class Outro__Level2 : StepCutscene<Outro__Level2.State>
{
    public enum State
    {
        DEFAULT = 0,
        START = 1,
        WAIT_0 = 2,
        HERO_IN = 3,
        WAIT_1 = 4,
        CAR_MOVE_1 = 5,
        WAIT_2 = 6,
        FINISH = 7,
    }

    public Entity? Car1;

    private ShooterHero? hero;

    public Outro__Level2() : base(State.START) { }

    public override void Start() => hero = FindFirst<ShooterHero>();

    protected override void Step(State state)
    {
        switch (state)
        {
            case State.START:
                hero?.DoIt(ShooterHero.OUTRO_LEVEL2_START);
                Enter(State.WAIT_0, 4.0f);
                break;
            case State.WAIT_0:
                Wait(State.HERO_IN);
                break;
            case State.HERO_IN:
                hero?.DoIt(ShooterHero.OUTRO_LEVEL2_HERO_IN);
                PlaySound(Car1, 0);
                PlaySound(Car1, 1);
                Enter(State.WAIT_1, 3.5f);
                break;
            case State.WAIT_1:
                Wait(State.CAR_MOVE_1);
                break;
            case State.CAR_MOVE_1:
                StartAnimation(Car1);
                Enter(State.WAIT_2, 0f);
                break;
            case State.WAIT_2:
                Wait(State.FINISH);
                break;
            case State.FINISH:
                Finish();
                break;
        }
    }
}
