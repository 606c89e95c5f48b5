namespace Rapsheet.Data;

/// <summary>
/// Owns the skin table and the outfit the player wears. Every outfit can be chosen at any time; the
/// level from which one counts as reached only orders the skins screen.
/// </summary>
public class SkinsManager : Component
{
    public static SkinsManager? Instance;

    [RequiredField]
    public TextResource? SkinsFile;

    private Skins skins = new();
    private int currentSkinIndex;

    /// <summary>Why the table could not be read, or null when it was.</summary>
    public string? LoadError { get; private set; }

    public override void Awake()
    {
        Instance = this;
        LoadError = null;
        try
        {
            if (SkinsFile == null) throw new DataTableException(nameof(SkinsFile), "no skin table is set in the scene");
            skins = XmlTable.Parse<Skins>(SkinsFile);
        }
        catch (DataTableException ex)
        {
            // The hero still wears the stored outfit; the skins screen just has nothing to list.
            LoadError = ex.Message;
            skins = new Skins();
            Log.Error($"The skin table cannot be read: {ex.Message}");
        }
        skins.Print();
        GetMemory();
        KeepAcrossLoads();
    }

    public Skins GetSkins() => skins;

    public int GetCurrentSkinIndex() => currentSkinIndex;

    public void SetCurrentSkinIndex(int index)
    {
        currentSkinIndex = index;
        World.Prefs.SetInt(Const.PLAYER_SKIN_INDEX, index);
        World.Prefs.Save();
    }

    public void GetMemory()
    {
        if (!World.Prefs.HasKey(Const.PLAYER_SKIN_INDEX)) return;
        var stored = World.Prefs.GetInt(Const.PLAYER_SKIN_INDEX);
        // An outfit past the table would leave the hero without a body: that is damage, not a choice.
        if (LoadError == null && (stored < 0 || stored >= skins.items.Length))
        {
            World.Prefs.Reject(Const.PLAYER_SKIN_INDEX, $"there are {skins.items.Length} outfits");
            currentSkinIndex = 0;
            return;
        }
        currentSkinIndex = stored;
    }

    /// <summary>True when the level about to be played is the one from which some outfit counts as reached.</summary>
    public bool IsOpenedSkin()
    {
        var levels = LevelsManager.Instance;
        if (levels == null) return false;
        var level = levels.GetCurrentLevelIndex() + 1;
        foreach (var s in skins.items)
            if (s.AvailableFrom == level) return true;
        return false;
    }

    /// <summary>Dresses a hero: child i of its Geometry is active exactly when i is the chosen outfit.</summary>
    public void Dress(Transform geometry) => Dress(geometry, currentSkinIndex);

    public static void Dress(Transform geometry, int skinIndex)
    {
        var children = geometry.Children;
        for (var i = 0; i < children.Count; i++) children[i].Entity.SetActive(i == skinIndex);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
