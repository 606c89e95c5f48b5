using System.Numerics;
using Rapsheet.Engine.Templates;

namespace Rapsheet.Engine;

/// <summary>What a scene's pool knows of an entity it made: its template, its tree as made, and which life it is in.</summary>
internal sealed class PooledEntity
{
    public PooledEntity(Template template, Node[] nodes)
    {
        Template = template;
        Nodes = nodes;
    }

    public Template Template { get; }
    /// <summary>The entity and its descendants as the template made them, depth first.</summary>
    public Node[] Nodes { get; }
    public bool InPool;
    /// <summary>Counts the spawns, so that a release asked for in an earlier life is not carried out in this one.</summary>
    public int Life;

    public readonly record struct Node(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active);
}
