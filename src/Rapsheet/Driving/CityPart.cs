namespace Rapsheet.Driving;

/// <summary>
/// One recycled stretch of the street. A repaint gives every random item of the stretch a new look,
/// one item a frame, so that no single frame pays for the whole stretch.
/// </summary>
public class CityPart : Component
{
    private RandomItem[] items = Array.Empty<RandomItem>();
    private Queue<RandomItem> itemsToRepaint = new();
    // The items before this one have every alternative built.
    private int nextToBuild;

    public override void Awake()
    {
        items = GetComponentsInChildren<RandomItem>(includeInactive: true).ToArray();
        itemsToRepaint = new Queue<RandomItem>();
    }

    public void Repaint()
    {
        itemsToRepaint = new Queue<RandomItem>(items);
    }

    public override void LateUpdate()
    {
        if (itemsToRepaint.Count > 0) itemsToRepaint.Dequeue().Repaint();
    }

    /// <summary>Builds alternatives of the items that are still stand-ins, at most <paramref name="budget"/>; the number built.</summary>
    public int BuildAlternatives(int budget)
    {
        var built = 0;
        while (built < budget && nextToBuild < items.Length)
        {
            var item = items[nextToBuild];
            built += item.BuildAlternatives(budget - built);
            if (!item.HasAlternativesToBuild) nextToBuild++;
        }
        return built;
    }

    /// <summary>True once every alternative of every item is built.</summary>
    public bool IsBuilt => nextToBuild >= items.Length;

    /// <summary>Items still waiting for their new look.</summary>
    public int PendingRepaints => itemsToRepaint.Count;

    public IReadOnlyList<RandomItem> Items => items;
}
