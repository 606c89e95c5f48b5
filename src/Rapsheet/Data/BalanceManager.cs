namespace Rapsheet.Data;

/// <summary>
/// Hands out the balance record of the level type being played. Lives in the game scene and reads
/// both tables before the level's content is built; a table is parsed once per run of the game (per
/// loaded text of it), and every level after the first takes the record already read.
/// </summary>
public class BalanceManager : Component
{
    public static BalanceManager? Instance;

    [RequiredField]
    public TextResource? ArcheroSettingsFile;
    [RequiredField]
    public TextResource? ShooterSettingsFile;

    private BalanceSettings? ArcheroSettings;
    private BalanceSettings? ShooterSettings;

    public override void Awake()
    {
        Instance = this;
    }

    /// <summary>Parses the arena table, then the cover-shooter table. A table that cannot be read throws <see cref="DataTableException"/> naming the file and the place.</summary>
    public void Init()
    {
        ArcheroSettings = Parse(ArcheroSettingsFile, nameof(ArcheroSettingsFile));
        ShooterSettings = Parse(ShooterSettingsFile, nameof(ShooterSettingsFile));
    }

    // Records are only read once parsed, so one serves every level of the run.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextResource, BalanceSettings> Parsed = new();

    private static BalanceSettings Parse(TextResource? file, string field)
    {
        if (file == null) throw new DataTableException(field, "no balance table is set in the scene");
        if (Parsed.TryGetValue(file, out var known)) return known;
        var record = XmlTable.Parse<BalanceSettings>(file);
        Parsed.AddOrUpdate(file, record);
        return record;
    }

    /// <summary>The record for the level's type: cover shooter for 2, arena for 1, none for a drive (or before <see cref="Init"/>).</summary>
    public BalanceSettings? Get(LevelSettings levelSettings) => levelSettings.LevelType switch
    {
        2 => ShooterSettings,
        1 => ArcheroSettings,
        _ => null,
    };

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
