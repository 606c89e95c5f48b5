using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
    // How far ahead a moving leaf's box reaches when it is put back: a few moves' worth, within reason.
    private const float PredictedSteps = 4f;
    private const float MaxLead = 2f;
    private const int Null = -1;
    // Even cuts tried per axis when the tree is built from the top.
    private const int Bins = 12;
    // Below this many leaves a node is split at its middle: binning costs more than it saves there.
    private const int SmallNode = 12;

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
    private float[] stackEntries = new float[64];
    // Scratch of the top-down build: the leaves being split and their centres (by node id).
    private int[] leaves = new int[64];
    private Vector3[] centres = new Vector3[64];

    public AabbTree()
    {
        ChainFree(0);
    }

    public int LeafCount { get; private set; }

    /// <summary>Leaves added one by one since the tree was last built from the top.</summary>
    public int InsertsSinceBuild { get; private set; }



    public void SetItem(int proxy, int item) => nodes[proxy].Item = item;

    /// <summary>The grown box a leaf is kept under: it changes only when the leaf is inserted or put back.</summary>
    public ref readonly Aabb FatBox(int proxy) => ref nodes[proxy].Box;

    public int Insert(in Aabb box, int item)
    {
        var leaf = Allocate();
        nodes[leaf].Box = box.Expanded(Margin);
        nodes[leaf].Item = item;
        nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        InsertsSinceBuild++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        LeafCount--;
    }

    /// <summary>
    /// Follows a collider to its new box, having moved by <paramref name="displacement"/> since the
    /// last time. The leaf is left alone while the box stays inside its grown box and that is not much
    /// larger; otherwise it is taken out and put back, grown a little more on the side it is heading
    /// to, so that a fast shot is not put back every step. True when it was put back.
    /// </summary>
    public bool Update(int proxy, in Aabb box, Vector3 displacement)
    {
        var lead = displacement * PredictedSteps;
        var leadLength = lead.Length();
        if (leadLength > MaxLead) lead *= MaxLead / leadLength;
        var slack = new Vector3(4 * Margin) + Vector3.Abs(lead);
        ref readonly var fat = ref nodes[proxy].Box;
        if (fat.Contains(box) && new Aabb(box.Min - slack, box.Max + slack).Contains(fat)) return false;
        RemoveLeaf(proxy);
        var grown = box.Expanded(Margin);
        nodes[proxy].Box = new Aabb(grown.Min + Vector3.Min(lead, Vector3.Zero), grown.Max + Vector3.Max(lead, Vector3.Zero));
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>Calls the visitor for every leaf whose box meets <paramref name="box"/>; the visitor must leave the tree alone.</summary>
    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor) where TVisitor : struct, ITreeVisitor
    {
        if (root == Null || !nodes[root].Box.Overlaps(box)) return;
        // Depth first, children tested before they wait: at most two wait per level of the tree.
        EnsureStack(2 * nodes[root].Height + 2);
        var waiting = stack;
        var top = 0;
        waiting[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[waiting[--top]];
            if (node.IsLeaf)
            {
                visitor.Visit(node.Item);
                continue;
            }
            if (nodes[node.Child1].Box.Overlaps(box)) waiting[top++] = node.Child1;
            if (nodes[node.Child2].Box.Overlaps(box)) waiting[top++] = node.Child2;
        }
    }

    /// <summary>Walks the leaves along a ray, nearer branches first, pruned by the visitor's nearest hit.</summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor) where TVisitor : struct, ITreeRayVisitor
    {
        if (root == Null) return;
        var o = origin.AsVector128Unsafe();
        var inv = Aabb.SafeInverse(direction).AsVector128Unsafe();
        if (!nodes[root].Box.RayEntry(o, inv, maxDistance, out var rootEntry)) return;
        if (nodes[root].IsLeaf)
        {
            visitor.Visit(nodes[root].Item, maxDistance);
            return;
        }

        // At most one sibling waits per level of the tree.
        EnsureStack(nodes[root].Height + 2);
        // The walk reads nodes by the ids it finds in them: without a bounds check on every read.
        ref var first = ref MemoryMarshal.GetArrayDataReference(nodes);
        var waiting = stack;
        var entries = stackEntries;
        var top = 0;
        waiting[top] = root;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            // The entry was found when the node was put aside; the limit may have shrunk since.
            if (entries[top] > maxDistance) continue;
            var id = waiting[top];
            if (Unsafe.Add(ref first, id).IsLeaf)
            {
                maxDistance = visitor.Visit(Unsafe.Add(ref first, id).Item, maxDistance);
                continue;
            }
            while (true)
            {
                ref readonly var node = ref Unsafe.Add(ref first, id);
                var c1 = node.Child1;
                var c2 = node.Child2;
                var hit1 = Unsafe.Add(ref first, c1).Box.RayEntry(o, inv, maxDistance, out var t1);
                var hit2 = Unsafe.Add(ref first, c2).Box.RayEntry(o, inv, maxDistance, out var t2);
                // Go on down the nearer child at once while its sibling waits. A leaf sibling is
                // visited on the spot: it may shorten the ray before anything else is walked.
                if (hit1 && hit2 && t2 < t1)
                {
                    (c1, c2) = (c2, c1);
                    (t1, t2) = (t2, t1);
                }
                else if (!hit1)
                {
                    if (!hit2) break;
                    c1 = c2;
                    t1 = t2;
                    hit2 = false;
                }
                if (hit2)
                {
                    if (Unsafe.Add(ref first, c2).IsLeaf && !Unsafe.Add(ref first, c1).IsLeaf) maxDistance = visitor.Visit(Unsafe.Add(ref first, c2).Item, maxDistance);
                    else
                    {
                        waiting[top] = c2;
                        entries[top++] = t2;
                    }
                }
                if (Unsafe.Add(ref first, c1).IsLeaf)
                {
                    if (t1 <= maxDistance) maxDistance = visitor.Visit(Unsafe.Add(ref first, c1).Item, maxDistance);
                    break;
                }
                if (t1 > maxDistance) break;
                id = c1;
            }
        }
    }

    /// <summary>
    /// Builds the tree again from the top over the same leaves: each node splits its leaves where the
    /// surface-area cost is lowest among a few even cuts of their centres along each axis. Leaves
    /// added one at a time (a level being built) make a worse tree than this; ray casts walk a tree
    /// built this way through far fewer nodes. Leaf ids stay as they are.
    /// </summary>
    public void Rebuild()
    {
        InsertsSinceBuild = 0;
        if (LeafCount < 3) return;
        if (leaves.Length < LeafCount) leaves = new int[nodes.Length];
        if (centres.Length < nodes.Length) centres = new Vector3[nodes.Length];
        var n = 0;
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Height < 0) continue;
            if (nodes[i].IsLeaf)
            {
                leaves[n++] = i;
                centres[i] = (nodes[i].Box.Min + nodes[i].Box.Max) * 0.5f;
            }
            else Free(i);
        }
        root = Build(0, n, Null);
    }

    private int Build(int start, int end, int parent)
    {
        if (end - start == 1)
        {
            var leaf = leaves[start];
            nodes[leaf].Parent = parent;
            return leaf;
        }

        // Binned surface-area split: the leaves' centres fall into even bins along each axis, and the
        // cheapest cut between bins wins.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (var i = start; i < end; i++)
        {
            var c = centres[leaves[i]];
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
        }
        var extent = hi - lo;
        if (end - start <= SmallNode) return BuildSmall(start, end, parent, extent);
        var bestCost = float.PositiveInfinity;
        var bestAxis = 0;
        var bestBin = 0;
        Span<Aabb> binBoxes = stackalloc Aabb[Bins];
        Span<int> binCounts = stackalloc int[Bins];
        Span<float> rightCost = stackalloc float[Bins];
        for (var axis = 0; axis < 3; axis++)
        {
            var axisLo = ShapeRaycast.Component(lo, axis);
            var axisExtent = ShapeRaycast.Component(extent, axis);
            if (axisExtent < 1e-6f) continue;
            var scale = Bins / axisExtent;
            binBoxes.Fill(Aabb.Empty);
            binCounts.Clear();
            for (var i = start; i < end; i++)
            {
                var k = BinOf(leaves[i], axis, axisLo, scale);
                binBoxes[k] = Aabb.Union(binBoxes[k], nodes[leaves[i]].Box);
                binCounts[k]++;
            }
            // Right-hand costs from the top bin down, then the left-hand sweep meets them.
            var box = Aabb.Empty;
            var count = 0;
            for (var k = Bins - 1; k > 0; k--)
            {
                box = Aabb.Union(box, binBoxes[k]);
                count += binCounts[k];
                rightCost[k] = count == 0 ? float.PositiveInfinity : box.HalfArea * count;
            }
            box = Aabb.Empty;
            count = 0;
            for (var k = 0; k < Bins - 1; k++)
            {
                box = Aabb.Union(box, binBoxes[k]);
                count += binCounts[k];
                if (count == 0) continue;
                var cost = box.HalfArea * count + rightCost[k + 1];
                if (cost < bestCost) { bestCost = cost; bestAxis = axis; bestBin = k; }
            }
        }

        // Partition the leaves about the cut; leaves all at one centre are halved.
        var mid = start + (end - start) / 2;
        if (!float.IsPositiveInfinity(bestCost))
        {
            var axisLo = ShapeRaycast.Component(lo, bestAxis);
            var scale = Bins / ShapeRaycast.Component(extent, bestAxis);
            var i = start;
            var j = end - 1;
            while (i <= j)
            {
                if (BinOf(leaves[i], bestAxis, axisLo, scale) <= bestBin)
                {
                    i++;
                    continue;
                }
                (leaves[i], leaves[j]) = (leaves[j], leaves[i]);
                j--;
            }
            mid = i;
        }
        return Join(start, mid, end, parent);
    }

    /// <summary>A node of few leaves: split at the middle of the widest axis of their centres.</summary>
    private int BuildSmall(int start, int end, int parent, Vector3 extent)
    {
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (var i = start + 1; i < end; i++)
        {
            var leaf = leaves[i];
            var key = centres[leaf][axis];
            var j = i - 1;
            while (j >= start && centres[leaves[j]][axis] > key) { leaves[j + 1] = leaves[j]; j--; }
            leaves[j + 1] = leaf;
        }
        return Join(start, start + (end - start) / 2, end, parent);
    }

    private int Join(int start, int mid, int end, int parent)
    {
        var node = Allocate();
        nodes[node].Parent = parent;
        var child1 = Build(start, mid, node);
        var child2 = Build(mid, end, node);
        nodes[node].Child1 = child1;
        nodes[node].Child2 = child2;
        nodes[node].Box = Aabb.Union(nodes[child1].Box, nodes[child2].Box);
        nodes[node].Height = 1 + Math.Max(nodes[child1].Height, nodes[child2].Height);
        return node;
    }

    private int BinOf(int leaf, int axis, float axisLo, float scale) =>
        Math.Clamp((int)((centres[leaf][axis] - axisLo) * scale), 0, Bins - 1);

    private void EnsureStack(int size)
    {
        if (size <= stack.Length) return;
        var grown = Math.Max(size, stack.Length * 2);
        Array.Resize(ref stack, grown);
        Array.Resize(ref stackEntries, grown);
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
