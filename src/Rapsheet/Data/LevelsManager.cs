namespace Rapsheet.Data;

/// <summary>
/// Owns the level table and the player's place in it. Two indices: the current index, where a fresh
/// start of the app resumes (moved by completing a chain or skipping a level, and the only one stored),
/// and the temporary index, the level reached inside the chain being played (memory only). The level
/// played is the one at the larger of the two.
/// </summary>
public class LevelsManager : Component
{
    public const int MAX_ORIGINAL_LEVELS = 30;

    public static LevelsManager? Instance;

    [RequiredField]
    public TextResource? LevelsFile;

    private Levels? levels;
    private int currentLevelIndex;
    private int tempLevelIndex;
    private bool pastEndReported;

    /// <summary>Why the table could not be read, or null when it was.</summary>
    public string? LoadError { get; private set; }

    public bool HasTable => levels != null;

    public override void Awake()
    {
        Instance = this;
        levels = null;
        LoadError = null;
        if (LevelsFile == null)
        {
            LoadError = "Data/levels: the level table is missing";
        }
        else
        {
            try
            {
                levels = XmlTable.Parse<Levels>(LevelsFile);
                if (levels.items.Length == 0)
                {
                    // Nothing to play, and no index to move on to: treat it as unreadable, so the store stays as it was.
                    levels = null;
                    LoadError = "Data/levels: the level table has no levels";
                }
            }
            catch (DataTableException ex)
            {
                LoadError = ex.Message;
            }
        }

        if (levels == null)
        {
            // Without a table nothing can be played; the store is left exactly as it was.
            Log.Error($"The level table cannot be read: {LoadError}");
        }
        else
        {
            CheckData();
            ResetTempLevelIndex();
        }
        GetMemory();
        KeepAcrossLoads();
    }

    private void CheckData()
    {
        for (var i = 0; i < levels!.items.Length; i++)
        {
            var l = levels.items[i];
            // The record's dump, then where it is: the file and the record's place in it.
            var where = $"\n (in {LevelsFile!.Path}, record {i + 1})";
            if (l.Level != i + 1) Log.Error("Incorrect level for " + l + where);
            if (l.Alias > MAX_ORIGINAL_LEVELS) Log.Error("Incorrect alias for " + l + where);
            if (!Enum.IsDefined(l.Type)) Log.Error("Incorrect type for " + l + where);
        }
    }

    public void GetMemory()
    {
        if (World.Prefs.HasKey(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX))
            currentLevelIndex = World.Prefs.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX);
    }

    public void ResetTempLevelIndex()
    {
        if (levels == null) return;
        World.Prefs.SetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, 0);
        World.Prefs.Save();
    }

    public int GetNextLevelIndex()
    {
        GetMemory();
        var last = GetLength() - 1;
        var a = Math.Min(Math.Max(currentLevelIndex, tempLevelIndex), last);
        // The last level of the table is never left: winning it plays it again.
        return a == last ? a : a + 1;
    }

    public void GoToNextLevelInChain()
    {
        if (levels == null) return;
        tempLevelIndex = GetNextLevelIndex();
        World.Prefs.SetInt(Const.PLAYER_MEMORY_TEMP_LEVEL_INDEX, tempLevelIndex);
        World.Prefs.Save();
        GetMemory();
    }

    public void GoToNextChain()
    {
        if (levels == null) return;
        currentLevelIndex = GetNextLevelIndex();
        World.Prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, currentLevelIndex);
        World.Prefs.Save();
        ResetTempLevelIndex();
        GetMemory();
    }

    /// <summary>The record of the level to play; a blank record for the level under construction at index −1.</summary>
    public LevelSettings GetCurrentLevelSettings()
    {
        if (currentLevelIndex == -1 || levels == null || levels.items.Length == 0) return LevelSettings.Create4New();
        return levels.items[PlayedIndex()];
    }

    /// <summary>max(current, temporary), kept inside the table: a stored index past the end of a shortened table plays the last level.</summary>
    private int PlayedIndex()
    {
        var index = Math.Max(currentLevelIndex, tempLevelIndex);
        var last = levels!.items.Length - 1;
        if (index > last || index < 0)
        {
            var clamped = Math.Clamp(index, 0, last);
            if (!pastEndReported)
            {
                Log.Warning($"The stored level index {index} is outside the level table of {levels.items.Length} levels; playing level {clamped + 1}.");
                pastEndReported = true;
            }
            return clamped;
        }
        return index;
    }

    /// <summary>
    /// Loads the level to play into the game scene: the stored progress, the balance tables, the level's
    /// content at the origin, the HUD. A level that cannot be built shows the player why instead.
    /// </summary>
    public void LoadCurrentLevel()
    {
        GetMemory();
        if (levels == null)
        {
            ErrorScreen.Show(World, "The level table cannot be read", LoadError ?? "");
            return;
        }

        // Both balance tables are read afresh before anything of the level exists, so every fighter
        // and weapon finds them; a damaged table stops the level here, before any content is built.
        var balance = World.FindFirst<BalanceManager>();
        if (balance == null) Log.Error("The game scene has no balance manager: fighters will find no balance record.");
        else
        {
            try
            {
                balance.Init();
            }
            catch (DataTableException ex)
            {
                Log.Error($"A balance table cannot be read: {ex.Message}");
                ErrorScreen.Show(World, "A balance table cannot be read", ex.Message);
                return;
            }
        }

        var settings = GetCurrentLevelSettings();
        var path = settings.GetPath();
        if (!World.Templates.TryGet(path, out var template, out var error))
        {
            Log.Error($"Level {settings.Level} cannot be built: {error!.Message}");
            ErrorScreen.Show(World, $"Level {settings.Level} cannot be built", error.Message);
            return;
        }
        if (MissingContent(template!, settings) is { } missing)
        {
            Log.Error($"Level {settings.Level} cannot be played: {path}: {missing}");
            ErrorScreen.Show(World, $"Level {settings.Level} cannot be played", $"{path}: {missing}");
            return;
        }
        Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        FindFirst<UI>()?.Init();
    }

    /// <summary>
    /// What a level's content must hold to be played, checked before it is built: a level controller
    /// always, and in an arena its hero (content that lost its fighters would only sit there).
    /// </summary>
    private static string? MissingContent(Template template, LevelSettings settings)
    {
        if (!template.Builds(typeof(Level))) return "the level has no Level controller";
        if (settings.Type != LevelSettings.LEVEL_TYPE.Archero) return null;
        if (!template.Builds(typeof(IHero))) return "the arena level has no hero";
        return null;
    }

    public int GetLength() => levels?.items.Length ?? 0;

    public int GetCurrentLevelIndex() => currentLevelIndex;

    internal int TempLevelIndex => tempLevelIndex;

    public Levels? Table => levels;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
