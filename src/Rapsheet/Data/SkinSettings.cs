using System.Text;

namespace Rapsheet.Data;

/// <summary>One hero outfit: its place among the outfits of a hero's Geometry, and the level from which it counts as reached.</summary>
public class SkinSettings
{
    public int Index;
    public int AvailableFrom;

    public override string ToString() => "\n ***** SKIN[" + Index + "] *****" + "\n AvailableFrom=" + AvailableFrom;

    public void Print() => Log.Info(ToString());
}

/// <summary>The skin table, in the order of the skins screen.</summary>
public class Skins
{
    public SkinSettings[] items = Array.Empty<SkinSettings>();

    public override string ToString()
    {
        var sb = new StringBuilder("\n ***** SKINS *****");
        foreach (var s in items) sb.Append(s);
        return sb.ToString();
    }

    public void Print() => Log.Info(ToString());
}
