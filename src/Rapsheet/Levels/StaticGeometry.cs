using Rapsheet.Engine.Rendering;

namespace Rapsheet.Levels;

/// <summary>
/// The unmoving pieces of a level gathered while it is built: parts by colour, emitted as one
/// <see cref="MergedMesh"/> entity per colour, and solid boxes, emitted as one box collider each.
/// </summary>
public sealed class StaticGeometry
{
    // Reference types only in the collections: see LevelBuilder.
    private sealed class Mesh
    {
        public Mesh(string colour, bool lit)
        {
            Colour = colour;
            Lit = lit;
        }

        public string Colour { get; }
        public bool Lit { get; }
        public System.Text.StringBuilder Parts { get; } = new();
    }

    private sealed record SolidBox(Vector3 Centre, Vector3 Size);

    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private readonly List<Mesh> order = new();
    private readonly List<SolidBox> solids = new();

    public int PartCount { get; private set; }

    public void Box(string colour, Vector3 centre, Vector3 size, float yaw = 0, bool lit = true) =>
        Part(colour, PrimitiveShape.Box, centre, size, yaw, lit);

    public void Part(string colour, PrimitiveShape shape, Vector3 centre, Vector3 size, float yaw = 0, bool lit = true)
    {
        var key = lit ? colour : colour + " unlit";
        if (!meshes.TryGetValue(key, out var mesh))
        {
            meshes[key] = mesh = new Mesh(colour, lit);
            order.Add(mesh);
        }
        // The parts go straight into the text the merged mesh reads: centre, size, rotation, shape.
        var t = mesh.Parts;
        AppendMillimetres(t, centre.X); AppendMillimetres(t, centre.Y); AppendMillimetres(t, centre.Z);
        AppendMillimetres(t, size.X); AppendMillimetres(t, size.Y); AppendMillimetres(t, size.Z);
        AppendMillimetres(t, 0); AppendMillimetres(t, yaw); AppendMillimetres(t, 0);
        AppendMillimetres(t, (int)shape);
        PartCount++;
    }

    /// <summary>A box that blocks movement and sight (on the wall layer).</summary>
    public void Solid(Vector3 centre, Vector3 size) => solids.Add(new SolidBox(centre, size));

    /// <summary>The entity holding every merged mesh, one child per colour.</summary>
    public Node Meshes(string name)
    {
        var root = new Node(name);
        for (var i = 0; i < order.Count; i++)
        {
            var mesh = order[i];
            root.Add(new Node($"{name}{i}").With("MergedMesh", ("Color", mesh.Colour), ("Lit", mesh.Lit), ("PartsText", mesh.Parts.ToString())));
        }
        return root;
    }

    /// <summary>A number to three decimals and a space, written by hand: thousands of them go into a level.</summary>
    private static void AppendMillimetres(System.Text.StringBuilder text, float value)
    {
        var m = (long)MathF.Round(value * 1000f);
        if (m < 0) { text.Append('-'); m = -m; }
        text.Append(m / 1000);
        var frac = (int)(m % 1000);
        if (frac != 0)
        {
            text.Append('.');
            text.Append((char)('0' + frac / 100));
            if (frac % 100 != 0) text.Append((char)('0' + frac / 10 % 10));
            if (frac % 10 != 0) text.Append((char)('0' + frac % 10));
        }
        text.Append(' ');
    }

    /// <summary>The entity holding one box collider per solid box.</summary>
    public Node Colliders(string name)
    {
        var root = new Node(name);
        var i = 0;
        foreach (var (centre, size) in solids)
            root.Add(new Node($"{name}{i++}").At(centre).Scaled(size).Solid().With("BoxCollider"));
        return root;
    }
}
