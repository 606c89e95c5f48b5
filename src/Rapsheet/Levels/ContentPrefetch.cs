namespace Rapsheet.Levels;

/// <summary>
/// Reads what the play button opens while the main menu waits for the player: the game scene, the
/// current level's file and every template they use, one file a frame. Reading a file builds nothing
/// and changes nothing of the game; it only means the level's load finds its templates read, instead
/// of parsing them while the player watches. A file that cannot be read is left for the load to report.
/// </summary>
public sealed class ContentPrefetch : Component
{
    private readonly Queue<string> toRead = new();
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);

    public override void Start()
    {
        Add($"Scenes/{GameScenes.Game}");
        if (LevelsManager.Instance is { Table: not null } levels) Add(levels.GetCurrentLevelSettings().GetPath());
    }

    public override void Update()
    {
        // Files read already (shared parts of the street, the cars) cost nothing: go on to one that is new.
        while (toRead.Count > 0)
        {
            var path = toRead.Dequeue();
            var known = World.Templates.IsRead(path);
            if (!World.Templates.TryGet(path, out var template, out _)) continue;
            foreach (var used in template!.Uses) Add(used);
            if (!known) return;
        }
        // The reading leaves its scraps (and start-up its own): they are swept now, while the menu
        // waits, so that the level's load does not stop halfway for the first collection of the run.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        Enabled = false;
    }

    private void Add(string path)
    {
        if (seen.Add(path)) toRead.Enqueue(path);
    }

    /// <summary>True once every file is read.</summary>
    public bool IsDone => toRead.Count == 0;
}
