namespace Rapsheet.Data;

/// <summary>The game's shared constants: stored keys, physics layers and masks, tags and driving speeds.</summary>
public static class Const
{
    /// <summary>Debug panel, level picker and frame-rate overlay, and the advertising service's test mode; off in every build we ship.</summary>
    public static readonly bool IS_DEBUG_MODE = false;

    public static readonly string PLAYER_MEMORY_CURRENT_LOCATION = "player_memory_current_location";
    public static readonly string PLAYER_MEMORY_CURRENT_LEVEL_INDEX = "player_memory_current_level_index";
    public static readonly string PLAYER_MEMORY_TEMP_LEVEL_INDEX = "player_memory_temp_level_index";
    public static readonly string PLAYER_SETTINGS_SOUND_ON = "player_settings_sound_on";
    public static readonly string PLAYER_SETTINGS_VIBRATION_ON = "player_settings_vibration_on";
    public static readonly string PLAYER_SKIN_INDEX = "player_skin_index";

    public static readonly int LAYER_ENEMIES = 8;
    public static readonly int LAYER_WALLS = 9;
    public static readonly int LAYER_HERO = 10;

    // Masks follow the layer numbers, should those ever move.
    public static readonly int LAYER_MASK_ONLY_ENEMIES = 1 << LAYER_ENEMIES;
    public static readonly int LAYER_MASK_ENEMIES_WITH_WALLS = (1 << LAYER_ENEMIES) | (1 << LAYER_WALLS);
    public static readonly int LAYER_MASK_HERO_WITH_WALLS = (1 << LAYER_WALLS) | (1 << LAYER_HERO);

    public static readonly string TAG_BUILDING = "Building";
    public static readonly string TAG_HUMAN = "Human";
    public static readonly string TAG_BULLET = "Bullet";
    public static readonly string TAG_SHELTER = "Shelter";

    public static readonly float HERO_RACING_SPEED = 32.0f;
    public static readonly float ENEMY_RACING_SPEED = 10.0f;

    /// <summary>
    /// Whether a stored value can be the player's: indices and counters are never negative (the level
    /// under construction, −1, only with the debug picker). The store treats anything else as damage.
    /// </summary>
    public static bool IsStoredValueInRange(string key, int value) => key switch
    {
        "player_memory_current_level_index" => value >= (IS_DEBUG_MODE ? -1 : 0),
        "player_memory_temp_level_index" or "player_skin_index" => value >= 0,
        GameStatistics.STAT_WINS or GameStatistics.STAT_LOSES or GameStatistics.STAT_COPS_KILLED => value >= 0,
        _ => true,
    };
}
