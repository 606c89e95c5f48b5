namespace Rapsheet.Services;

/// <summary>
/// The game's one way to the phone's vibrator: a named moment becomes a pulse, and nothing happens
/// unless vibration is switched on. On Android the pulse goes to the vibrator; elsewhere it rumbles
/// the gamepad, if there is one. Cheap enough for every frame.
/// </summary>
public class VibrationManager : Component
{
    public enum EVENT
    {
        HERO_GUN_HIT = 0,
        HERO_SHOTGUN_HIT = 1,
        HERO_CAR_ENGINE = 2,
        HERO_CAR_HIT = 3,
        HERO_DEATH = 4,
        ENEMY_HIT = 5,
        ENEMY_DEATH = 6,
        EXPLOSION = 7,
    }

    public static VibrationManager? Instance;

    private GameSettings? userSettings;

    public override void Awake()
    {
        Instance = this;
        userSettings = World.FindFirst<GameSettings>();
    }

    /// <summary>The pulse of a named moment; a value outside the list does nothing.</summary>
    public void Vibrate(EVENT vibrateEvent)
    {
        var ms = PulseOf(vibrateEvent);
        if (ms > 0) Vibrate(ms);
    }

    /// <summary>Milliseconds of the pulse for a named moment, 0 for an unknown one.</summary>
    public static long PulseOf(EVENT vibrateEvent) => vibrateEvent switch
    {
        EVENT.HERO_GUN_HIT => 5,
        EVENT.HERO_SHOTGUN_HIT => 10,
        EVENT.HERO_CAR_ENGINE => 1,
        EVENT.HERO_CAR_HIT => 20,
        EVENT.HERO_DEATH => 50,
        EVENT.ENEMY_HIT => 5,
        EVENT.ENEMY_DEATH => 20,
        EVENT.EXPLOSION => 40,
        _ => 0,
    };

    public void Vibrate(long milliseconds)
    {
        if (!IsOn()) return;
        if (World.Devices.Platform.IsAndroid) VibratorWrapper.Vibrate(World.Devices, milliseconds);
        else World.Devices.Rumble.Rumble(milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        if (!IsOn()) return;
        if (World.Devices.Platform.IsAndroid) VibratorWrapper.Vibrate(World.Devices, pattern, repeat);
        else
        {
            // A gamepad takes one pulse: the pattern's time on (every second entry) once through.
            long on = 0;
            for (var i = 1; i < pattern.Length; i += 2) on += pattern[i];
            if (on > 0) World.Devices.Rumble.Rumble(on);
        }
    }

    // The switch is read at each call, so turning vibration off acts at once. A scene without a
    // settings component follows the stored switch.
    private bool IsOn() => userSettings != null
        ? userSettings.IsVibrationOn()
        : GameSettings.ReadSwitch(World.Prefs, Const.PLAYER_SETTINGS_VIBRATION_ON, true);

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
