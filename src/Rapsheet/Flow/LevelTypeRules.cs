namespace Rapsheet.Flow;

/// <summary>
/// What a level's type decides, stated once: where the camera stands, how long the level waits
/// before it starts and before its end step, how the HUD is arranged, and whether the camera follows
/// the hero or rides with it. The level controller and the HUD hub both read it from here. A type
/// outside the table leaves the camera and the HUD as the scene has them and waits for nothing.
/// </summary>
public sealed class LevelTypeRules
{
    /// <summary>Local poses of the main camera (and of its wrapper, when given), its background, and its field of view when given.</summary>
    public sealed record CameraPose(Vector3 Position, Vector3 Rotation, string Background, Vector3? WrapperPosition = null, Vector3? WrapperRotation = null, float? FieldOfView = null);

    /// <summary>Which panels a level of the type shows (true) or hides (false) when the HUD is arranged, and whether the on-screen joystick stays.</summary>
    public sealed record HudLayout(bool WeaponPanel, bool BuffsPanel, bool RacingPanel, bool PointerPanel, bool Joystick);

    /// <summary>Vertical field of view of the arena camera, in degrees: at 16:9 it spans a 20-unit room's width.</summary>
    public const float ARCHERO_FIELD_OF_VIEW = 40f;

    /// <summary>Arena: straight down from 15 units, the joystick to steer, a 4 s end delay for the hero's victory or death to play out.</summary>
    public static readonly LevelTypeRules Archero = new(
        new CameraPose(new Vector3(0, 15, 0), new Vector3(90, 0, 0), "#000000", FieldOfView: ARCHERO_FIELD_OF_VIEW),
        new HudLayout(WeaponPanel: true, BuffsPanel: true, RacingPanel: false, PointerPanel: false, Joystick: true),
        startDelay: 0f, endDelay: 4f, cameraRidesWithHero: false);

    /// <summary>Cover shooter: beside and above the hero's route, finger on the touch area to fire.</summary>
    public static readonly LevelTypeRules Shooter = new(
        new CameraPose(new Vector3(8, 6, 0), new Vector3(20, -90, 0), "#87dbeb", new Vector3(0, 0, 8), new Vector3(0, -90, 0)),
        new HudLayout(WeaponPanel: true, BuffsPanel: true, RacingPanel: false, PointerPanel: true, Joystick: false),
        startDelay: 0f, endDelay: 0f, cameraRidesWithHero: false);

    /// <summary>Drive: behind and above the car, which it rides with; the car waits 2 s while the street comes alive.</summary>
    public static readonly LevelTypeRules Racing = new(
        new CameraPose(new Vector3(-11, 11, 0), new Vector3(35, 90, 0), "#87dbeb"),
        new HudLayout(WeaponPanel: false, BuffsPanel: false, RacingPanel: true, PointerPanel: true, Joystick: false),
        startDelay: 2f, endDelay: 0f, cameraRidesWithHero: true);

    /// <summary>Any other type: nothing is placed or arranged.</summary>
    public static readonly LevelTypeRules Unknown = new(null, null, startDelay: 0f, endDelay: 0f, cameraRidesWithHero: false);

    private LevelTypeRules(CameraPose? camera, HudLayout? hud, float startDelay, float endDelay, bool cameraRidesWithHero)
    {
        Camera = camera;
        Hud = hud;
        StartDelay = startDelay;
        EndDelay = endDelay;
        CameraRidesWithHero = cameraRidesWithHero;
    }

    public static LevelTypeRules For(LevelSettings.LEVEL_TYPE type) => type switch
    {
        LevelSettings.LEVEL_TYPE.Archero => Archero,
        LevelSettings.LEVEL_TYPE.Shooter => Shooter,
        LevelSettings.LEVEL_TYPE.Racing => Racing,
        _ => Unknown,
    };

    public static LevelTypeRules For(LevelSettings settings) => For(settings.Type);

    /// <summary>The camera's place for the level; null leaves it as the scene has it.</summary>
    public CameraPose? Camera { get; }

    /// <summary>How the HUD hub arranges its panels; null leaves them as the scene has them.</summary>
    public HudLayout? Hud { get; }

    /// <summary>Seconds from the level's start (or the shop's closing) to the hero's activation.</summary>
    public float StartDelay { get; }

    /// <summary>Seconds from the level being decided to its end step.</summary>
    public float EndDelay { get; }

    /// <summary>The camera is carried by the hero (the car) instead of following it.</summary>
    public bool CameraRidesWithHero { get; }

    /// <summary>
    /// The shop rule, the same for every type: the first level of a chain opens with the boost shop
    /// unless its record says it goes without. The HUD hub then shows the shop, and the level
    /// controller holds the start until the shop closes.
    /// </summary>
    public static bool OpensWithShop(LevelSettings settings) => settings.IsFirstInChain == 1 && settings.WithoutShop == 0;
}
