using System.Text.Json.Nodes;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Levels;

/// <summary>
/// The unmoving pieces of a level gathered while it is built: parts by colour, emitted as one
/// <see cref="MergedMesh"/> entity per colour, and solid boxes, emitted as one box collider each.
/// </summary>
public sealed class StaticGeometry
{
    private readonly Dictionary<(string Colour, bool Lit), List<float>> meshes = new();
    private readonly List<(Vector3 Centre, Vector3 Size)> solids = new();

    public int PartCount { get; private set; }

    public void Box(string colour, Vector3 centre, Vector3 size, float yaw = 0, bool lit = true) =>
        Part(colour, PrimitiveShape.Box, centre, size, yaw, lit);

    public void Part(string colour, PrimitiveShape shape, Vector3 centre, Vector3 size, float yaw = 0, bool lit = true)
    {
        if (!meshes.TryGetValue((colour, lit), out var parts)) meshes[(colour, lit)] = parts = new List<float>();
        parts.Add(centre.X); parts.Add(centre.Y); parts.Add(centre.Z);
        parts.Add(size.X); parts.Add(size.Y); parts.Add(size.Z);
        parts.Add(0); parts.Add(yaw); parts.Add(0);
        parts.Add((int)shape);
        PartCount++;
    }

    /// <summary>A box that blocks movement and sight (on the wall layer).</summary>
    public void Solid(Vector3 centre, Vector3 size) => solids.Add((centre, size));

    /// <summary>The entity holding every merged mesh, one child per colour.</summary>
    public Node Meshes(string name)
    {
        var root = new Node(name);
        var i = 0;
        foreach (var ((colour, lit), parts) in meshes)
        {
            var values = new JsonArray();
            foreach (var v in parts) values.Add(Node.Round(v));
            root.Add(new Node($"{name}{i++}").With("MergedMesh", ("Color", colour), ("Lit", lit), ("Parts", values)));
        }
        return root;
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
