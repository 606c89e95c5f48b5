using Rapsheet.Engine.Audio;

namespace Rapsheet.Data;

/// <summary>
/// Every sound of the game by name with its length in seconds. The engine needs the lengths to know,
/// headless and without a sound device, when a sound has ended; the desktop backend synthesises each
/// clip to exactly this length at start-up.
/// </summary>
public static class SoundClips
{
    public const string PISTOL = "pistol";
    public const string RIFLE = "rifle";
    public const string RELOAD = "reload";
    public const string THROW = "throw";
    public const string BOTTLE_SMASH = "bottle_smash";
    public const string GRENADE_BLAST = "grenade_blast";
    public const string SHELTER_EXPLOSION = "shelter_explosion";
    public const string FIRE_LOOP = "fire_loop";
    public const string IMPACT_FLESH = "impact_flesh";
    public const string IMPACT_CONCRETE = "impact_concrete";
    public const string CAR_ENGINE = "car_engine";
    public const string CAR_CRASH = "car_crash";
    public const string CAR_DOOR = "car_door";
    public const string SIREN = "siren";
    public const string BANK_ALARM = "bank_alarm";
    public const string UI_CLICK = "ui_click";
    public const string MUSIC_MENU = "music_menu";
    public const string MUSIC_DRIVE_1 = "music_drive_1";
    public const string MUSIC_DRIVE_2 = "music_drive_2";

    /// <summary>Names and lengths; the music loops are whole bars (4 bars at 120, 140 and 128 beats a minute).</summary>
    public static readonly (string Name, float Seconds)[] All =
    {
        (PISTOL, 0.35f), (RIFLE, 0.45f), (RELOAD, 0.6f), (THROW, 0.4f), (BOTTLE_SMASH, 0.8f),
        (GRENADE_BLAST, 1.6f), (SHELTER_EXPLOSION, 2.2f), (FIRE_LOOP, 3f),
        (IMPACT_FLESH, 0.25f), (IMPACT_CONCRETE, 0.3f),
        (CAR_ENGINE, 1f), (CAR_CRASH, 1.2f), (CAR_DOOR, 0.4f), (SIREN, 3f), (BANK_ALARM, 3f), (UI_CLICK, 0.08f),
        (MUSIC_MENU, 8f), (MUSIC_DRIVE_1, 16 * 60f / 140f), (MUSIC_DRIVE_2, 16 * 60f / 128f),
    };

    public static void Register(AudioClips catalogue)
    {
        foreach (var (name, seconds) in All) catalogue.Define(name, seconds);
    }
}
