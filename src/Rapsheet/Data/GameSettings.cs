namespace Rapsheet.Data;

/// <summary>
/// The player's two switches, sound and vibration, kept in the store as 1 / 0. A settings component
/// reads the store when it is created, and a change made through one reaches the others of the scene
/// at once (the pause panel's settings window and the scene's own holder, which vibration reads). The
/// main menu's settings window is one of these.
/// </summary>
public class GameSettings : Component
{
    protected bool soundOn = true;
    protected bool vibrationOn = true;

    public override void Awake() => init();

    /// <summary>Takes each stored switch; a missing key keeps the start value.</summary>
    public void init()
    {
        soundOn = ReadSwitch(World.Prefs, Const.PLAYER_SETTINGS_SOUND_ON, soundOn);
        vibrationOn = ReadSwitch(World.Prefs, Const.PLAYER_SETTINGS_VIBRATION_ON, vibrationOn);
    }

    /// <summary>A stored switch is on exactly when it holds 1; without the key, <paramref name="whenAbsent"/>.</summary>
    public static bool ReadSwitch(PrefsStore prefs, string key, bool whenAbsent) =>
        prefs.HasKey(key) ? prefs.GetInt(key) == 1 : whenAbsent;

    public bool IsSoundOn() => soundOn;

    public bool IsVibrationOn() => vibrationOn;

    public void SetSoundOn(bool value)
    {
        foreach (var other in World.FindAll<GameSettings>(includeInactive: true)) other.soundOn = value;
        soundOn = value;
        World.Prefs.SetInt(Const.PLAYER_SETTINGS_SOUND_ON, value ? 1 : 0);
        World.Prefs.Save();
        // Every sound of the scene follows at once: off pauses what plays, on resumes it.
        foreach (var audio in World.FindAll<AudioObject>(includeInactive: true)) audio.SetPause4All(!soundOn);
    }

    public void SetVibrationOn(bool value)
    {
        foreach (var other in World.FindAll<GameSettings>(includeInactive: true)) other.vibrationOn = value;
        vibrationOn = value;
        World.Prefs.SetInt(Const.PLAYER_SETTINGS_VIBRATION_ON, value ? 1 : 0);
        World.Prefs.Save();
    }
}
