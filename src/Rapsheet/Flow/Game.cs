/*
 * Start has the level manager load the current level, or shows the error screen when there is
 * none. Level reaches this controller through Instance to change scenes, to check a weapon before
 * the hero takes it and to unlock one. Unlocked weapons last until the scene is reloaded, as Awake
 * resets them.
 */
namespace Rapsheet.Flow;

/// <summary>The game scene's controller: loads the level to play and owns the weapons it allows.</summary>
public class Game : Component
{
    public static Game? Instance;

    public static readonly int WEAPON_INDEX_PISTOL = 0;
    public static readonly int WEAPON_INDEX_RIFLE = 1;
    public static readonly int WEAPON_INDEX_COCKTAIL = 2;
    public static readonly int WEAPON_INDEX_GRENADE = 3;

    /// <summary>
    /// Indexed by the WEAPON_INDEX constants, 1 for allowed and 0 for locked: pistol and rifle at
    /// first.
    /// </summary>
    private int[] availableWeapons = { 1, 1, 0, 0 };

    public override void Awake()
    {
        Instance = this;
        availableWeapons = new[] { 1, 1, 0, 0 };
    }

    public override void Start()
    {
        if (LevelsManager.Instance == null)
        {
            ErrorScreen.Show(World, "The game cannot start", "The level manager is missing: start the game from its start-up scene.");
            return;
        }
        LevelsManager.Instance.LoadCurrentLevel();
    }

    /// <summary>Reloads the game scene; it then plays whatever level the level manager designates.</summary>
    public void NextLevel()
    {
        var index = Scene.BuildIndex;
        World.Scenes.ReleaseUnused();
        World.Scenes.Load(index);
    }

    public void ExitToMenu()
    {
        LevelsManager.Instance?.ResetTempLevelIndex();
        World.Scenes.ReleaseUnused();
        World.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>
    /// Hands out the live array, so a caller's write would change what is allowed.
    /// </summary>
    public int[] GetAvailableWeapons() => availableWeapons;

    public void AddWeapon(int weaponIndex)
    {
        if (weaponIndex < 0 || weaponIndex >= availableWeapons.Length)
        {
            Log.Error($"Game.AddWeapon: no weapon {weaponIndex}");
            return;
        }
        availableWeapons[weaponIndex] = 1;
    }

    public override void OnDestroy()
    {
        // A newer controller may already have taken Instance; only its current holder clears it.
        if (Instance == this) Instance = null;
    }
}
