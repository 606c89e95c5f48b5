namespace Rapsheet.Flow;

/// <summary>
/// The intro of the first bank job: the alarm rings, a shot inside the bank, the hero slips out of
/// the door, a police car drives in with its siren, the camera swings round to the street, the
/// second car pulls up and the overlay says how to shoot. Seven seconds and seven single steps.
/// </summary>
public class Intro__Level2 : StepCutscene<Intro__Level2.State>
{
    public enum State
    {
        DEFAULT = 0,
        START = 1,
        CAMERA_MOVE_1 = 2,
        WAIT_0 = 3,
        HERO_SHOT = 4,
        WAIT_05 = 5,
        HERO_IN = 6,
        WAIT_1 = 7,
        CAR_POLICE_MOVE_1 = 8,
        WAIT_2 = 9,
        CAMERA_MOVE_2 = 10,
        FINISH = 11,
    }

    public Entity? Bank;
    public Entity? BuildingsPart1;
    public Entity? BuildingsPart2;
    public Entity? Car1;
    public Entity? Car8;
    public Entity? Tutorial;

    private Transform? cameraWrapper;
    private ShooterHero? hero;

    public Intro__Level2() : base(State.START) { }

    public override void Awake()
    {
        cameraWrapper = FindFirst<CameraWrapper>()?.Transform;
        Tutorial?.SetActive(false);
    }

    public override void Start() => hero = FindFirst<ShooterHero>();

    protected override void Step(State state)
    {
        switch (state)
        {
            case State.START:
                hero?.DoIt(ShooterHero.INTRO_LEVEL2_START);
                PlaySound(Bank, 0);
                GoTo(State.CAMERA_MOVE_1);
                break;
            case State.CAMERA_MOVE_1:
                BuildingsPart1?.SetActive(true);
                BuildingsPart2?.SetActive(false);
                PlaceCamera(new Vector3(0, 0, -6), new Vector3(0, 90, 0));
                Enter(State.WAIT_0, 1.0f);
                break;
            case State.WAIT_0:
                Wait(State.HERO_SHOT);
                break;
            case State.HERO_SHOT:
                PlaySound(BuildingsPart1, 0);
                Enter(State.WAIT_05, 2.0f);
                break;
            case State.WAIT_05:
                Wait(State.HERO_IN);
                break;
            case State.HERO_IN:
                hero?.DoIt(ShooterHero.INTRO_LEVEL2_IN);
                Enter(State.WAIT_1, 1.0f);
                break;
            case State.WAIT_1:
                Wait(State.CAR_POLICE_MOVE_1);
                break;
            case State.CAR_POLICE_MOVE_1:
                StartAnimation(Car1);
                PlaySound(Car1, 1);
                Enter(State.WAIT_2, 3.0f);
                break;
            case State.WAIT_2:
                Wait(State.CAMERA_MOVE_2);
                break;
            case State.CAMERA_MOVE_2:
                BuildingsPart1?.SetActive(false);
                BuildingsPart2?.SetActive(true);
                // The level's own framing of the cover shooter.
                PlaceCamera(new Vector3(0, 0, 8), new Vector3(0, -90, 0));
                GoTo(State.FINISH);
                break;
            case State.FINISH:
                hero?.DoIt(ShooterHero.INTRO_LEVEL2_FINISH);
                Tutorial?.SetActive(true);
                StartAnimation(Car8);
                Finish();
                break;
        }
    }

    private void PlaceCamera(Vector3 localPosition, Vector3 localEuler)
    {
        if (cameraWrapper == null) return;
        cameraWrapper.LocalPosition = localPosition;
        cameraWrapper.LocalEulerAngles = localEuler;
    }

    /// <summary>The set in its end layout at once, without playing.</summary>
    public override void Skip4Feak()
    {
        BuildingsPart1?.SetActive(false);
        BuildingsPart2?.SetActive(true);
        if (Car1 != null)
        {
            Car1.Transform.LocalPosition = new Vector3(-2.8f, 0, -3.6f);
            Car1.Transform.LocalEulerAngles = new Vector3(0, 77, 0);
        }
        if (Car8 != null)
        {
            Car8.Transform.LocalPosition = new Vector3(0.12f, 0, 3.65f);
            Car8.Transform.LocalEulerAngles = new Vector3(0, -78.4f, 0);
        }
    }
}
