namespace Rapsheet.Engine.Physics;

/// <summary>Visited by a tree query for every leaf whose box meets the query.</summary>
internal interface ITreeVisitor
{
    void Visit(int item);
}

/// <summary>
/// Visited by a tree ray cast for every leaf whose box the ray enters before the current limit;
/// returns the new limit (the nearest hit so far), which prunes the rest of the walk.
/// </summary>
internal interface ITreeRayVisitor
{
    float Visit(int item, float maxDistance);
}

/// <summary>
/// The broad phase: a bounding-volume tree over the colliders' world boxes, grown by a margin so that
/// small moves leave the tree alone, kept balanced by rotations as leaves come and go. Queries walk it
/// with a reused stack; nodes live in one pooled array, so steady play allocates nothing.
/// </summary>
internal sealed class AabbTree
{
    public const float Margin = 0.1f;
    private const int Null = -1;

    private struct Node
    {
        public Aabb Box;
        public int Parent;   // next free node while on the free list
        public int Child1;
        public int Child2;
        public int Height;   // 0 for a leaf, -1 while free
        public int Item;
        public readonly bool IsLeaf => Child1 == Null;
    }

    private Node[] nodes = new Node[64];
    private int root = Null;
    private int freeList = Null;
    private int[] stack = new int[64];

    public AabbTree()
    {
        ChainFree(0);
    }

    public int LeafCount { get; private set; }

    public ref readonly Aabb FatBox(int proxy) => ref nodes[proxy].Box;

    public void SetItem(int proxy, int item) => nodes[proxy].Item = item;

    public int Insert(in Aabb box, int item)
    {
        var leaf = Allocate();
        nodes[leaf].Box = box.Expanded(Margin);
        nodes[leaf].Item = item;
        nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        LeafCount--;
    }

    /// <summary>
    /// Follows a collider to its new box. The leaf is left alone while the box stays inside its grown
    /// box and that is not much larger; otherwise it is taken out and put back. True when it moved.
    /// </summary>
    public bool Update(int proxy, in Aabb box)
    {
        ref readonly var fat = ref nodes[proxy].Box;
        if (fat.Contains(box) && box.Expanded(4 * Margin).Contains(fat)) return false;
        RemoveLeaf(proxy);
        nodes[proxy].Box = box.Expanded(Margin);
        InsertLeaf(proxy);
        return true;
    }

    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor) where TVisitor : struct, ITreeVisitor
    {
        if (root == Null) return;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var id = stack[--top];
            ref readonly var node = ref nodes[id];
            if (!node.Box.Overlaps(box)) continue;
            if (node.IsLeaf)
            {
                visitor.Visit(node.Item);
                continue;
            }
            EnsureStack(top + 2);
            stack[top++] = node.Child1;
            stack[top++] = node.Child2;
        }
    }

    /// <summary>Walks the leaves along a ray, nearer branches first, pruned by the visitor's nearest hit.</summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor) where TVisitor : struct, ITreeRayVisitor
    {
        if (root == Null) return;
        var inv = Aabb.SafeInverse(direction);
        if (!nodes[root].Box.RayEntry(origin, inv, maxDistance, out _)) return;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var id = stack[--top];
            ref readonly var node = ref nodes[id];
            // The entry was checked when the node was pushed, but the limit may have shrunk since.
            if (!node.Box.RayEntry(origin, inv, maxDistance, out _)) continue;
            if (node.IsLeaf)
            {
                maxDistance = visitor.Visit(node.Item, maxDistance);
                continue;
            }
            var hit1 = nodes[node.Child1].Box.RayEntry(origin, inv, maxDistance, out var t1);
            var hit2 = nodes[node.Child2].Box.RayEntry(origin, inv, maxDistance, out var t2);
            EnsureStack(top + 2);
            if (hit1 && hit2)
            {
                // The nearer child is pushed last so that it is walked first.
                if (t1 <= t2) { stack[top++] = node.Child2; stack[top++] = node.Child1; }
                else { stack[top++] = node.Child1; stack[top++] = node.Child2; }
            }
            else if (hit1) stack[top++] = node.Child1;
            else if (hit2) stack[top++] = node.Child2;
        }
    }

    private void EnsureStack(int size)
    {
        if (size > stack.Length) Array.Resize(ref stack, stack.Length * 2);
    }

    private int Allocate()
    {
        if (freeList == Null)
        {
            var old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            ChainFree(old);
        }
        var id = freeList;
        freeList = nodes[id].Parent;
        nodes[id].Parent = Null;
        nodes[id].Child1 = Null;
        nodes[id].Child2 = Null;
        nodes[id].Height = 0;
        nodes[id].Item = Null;
        return id;
    }

    private void Free(int id)
    {
        nodes[id].Parent = freeList;
        nodes[id].Height = -1;
        freeList = id;
    }

    private void ChainFree(int from)
    {
        for (var i = from; i < nodes.Length - 1; i++)
        {
            nodes[i].Parent = i + 1;
            nodes[i].Height = -1;
        }
        nodes[^1].Parent = Null;
        nodes[^1].Height = -1;
        freeList = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }

        // Find the best sibling: descend while that is cheaper than pairing here (surface-area cost).
        var leafBox = nodes[leaf].Box;
        var index = root;
        while (!nodes[index].IsLeaf)
        {
            var c1 = nodes[index].Child1;
            var c2 = nodes[index].Child2;
            var area = nodes[index].Box.HalfArea;
            var combinedArea = Aabb.Union(nodes[index].Box, leafBox).HalfArea;
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var cost1 = ChildCost(c1, leafBox) + inheritance;
            var cost2 = ChildCost(c2, leafBox) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        var sibling = index;
        var oldParent = nodes[sibling].Parent;
        var newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Box = Aabb.Union(leafBox, nodes[sibling].Box);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent == Null) root = newParent;
        else if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
        else nodes[oldParent].Child2 = newParent;

        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb leafBox)
    {
        var union = Aabb.Union(leafBox, nodes[child].Box).HalfArea;
        return nodes[child].IsLeaf ? union : union - nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        var parent = nodes[leaf].Parent;
        var grandParent = nodes[parent].Parent;
        var sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent == Null)
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
            return;
        }
        if (nodes[grandParent].Child1 == parent) nodes[grandParent].Child1 = sibling;
        else nodes[grandParent].Child2 = sibling;
        nodes[sibling].Parent = grandParent;
        Free(parent);
        Refit(grandParent);
    }

    /// <summary>Walks up from <paramref name="index"/>, rebalancing and refitting boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            var c1 = nodes[index].Child1;
            var c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Box = Aabb.Union(nodes[c1].Box, nodes[c2].Box);
            index = nodes[index].Parent;
        }
    }

    /// <summary>
    /// One rotation where the heights of a node's children differ by more than one: the taller child
    /// is lifted into the node's place. Returns the node now at that place.
    /// </summary>
    private int Balance(int a)
    {
        if (nodes[a].IsLeaf || nodes[a].Height < 2) return a;
        var b = nodes[a].Child1;
        var c = nodes[a].Child2;
        var balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, isChild2: true);
        if (balance < -1) return Rotate(a, b, c, isChild2: false);
        return a;
    }

    /// <summary>Lifts <paramref name="up"/> (a child of <paramref name="a"/>) above it; <paramref name="other"/> stays under a.</summary>
    private int Rotate(int a, int up, int other, bool isChild2)
    {
        var f = nodes[up].Child1;
        var g = nodes[up].Child2;

        nodes[up].Child1 = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        var upParent = nodes[up].Parent;
        if (upParent == Null) root = up;
        else if (nodes[upParent].Child1 == a) nodes[upParent].Child1 = up;
        else nodes[upParent].Child2 = up;

        // The taller grandchild stays with the lifted node; the shorter one goes down to a.
        int keep, give;
        if (nodes[f].Height > nodes[g].Height) { keep = f; give = g; }
        else { keep = g; give = f; }
        nodes[up].Child2 = keep;
        if (isChild2) nodes[a].Child2 = give; else nodes[a].Child1 = give;
        nodes[give].Parent = a;
        nodes[a].Box = Aabb.Union(nodes[other].Box, nodes[give].Box);
        nodes[up].Box = Aabb.Union(nodes[a].Box, nodes[keep].Box);
        nodes[a].Height = 1 + Math.Max(nodes[other].Height, nodes[give].Height);
        nodes[up].Height = 1 + Math.Max(nodes[a].Height, nodes[keep].Height);
        return up;
    }
}
