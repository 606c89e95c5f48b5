namespace Rapsheet.Engine.Widgets.Pictures;

/// <summary>
/// The named pictures images may show ("icons/pistol"). It starts with the widgets' own "ui/…"
/// pictures; the game registers its own when its world is made; the window backend rasterises them
/// at the size they are drawn.
/// </summary>
public sealed class PictureLibrary
{
    private readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);

    public PictureLibrary() => InterfacePictures.Register(this);

    public IEnumerable<string> Names => pictures.Keys;
    public int Count => pictures.Count;

    public void Register(string name, Picture picture)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a picture needs a name", nameof(name));
        if (!pictures.TryAdd(name, picture)) throw new ArgumentException($"a picture named '{name}' is already registered", nameof(name));
    }

    public bool Contains(string name) => pictures.ContainsKey(name);

    public bool TryGet(string name, out Picture picture) => pictures.TryGetValue(name, out picture!);
}
