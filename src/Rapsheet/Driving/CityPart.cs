namespace Rapsheet.Driving;

/// <summary>
/// One recycled stretch of the street. A repaint gives every random item of the stretch a new look,
/// one item a frame, so that no single frame pays for the whole stretch.
/// </summary>
public class CityPart : Component
{
    private RandomItem[] items = Array.Empty<RandomItem>();
    private Queue<RandomItem> itemsToRepaint = new();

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

    /// <summary>Items still waiting for their new look.</summary>
    public int PendingRepaints => itemsToRepaint.Count;

    public IReadOnlyList<RandomItem> Items => items;
}
