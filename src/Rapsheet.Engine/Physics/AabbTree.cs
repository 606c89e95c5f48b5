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
/// A ray made ready for the tree walks once, for all the trees it is cast through: its origin and
/// the finite reciprocal of its direction, as the root test and as the lanes of a node read them.
/// </summary>
internal readonly struct TreeRay
{
    public readonly Vector128<float> Origin;
    public readonly Vector128<float> Inverse;
    // Per axis (o, o, −o, −o) and (1/d, 1/d, −1/d, −1/d): see the node's lanes.
    public readonly Vector128<float> Ox, Oy, Oz;
    public readonly Vector128<float> Ix, Iy, Iz;

    public TreeRay(Vector3 origin, Vector3 direction)
    {
        var inv = Aabb.SafeInverse(direction);
        Origin = origin.AsVector128Unsafe();
        Inverse = inv.AsVector128Unsafe();
        Ox = Vector128.Create(origin.X, origin.X, -origin.X, -origin.X);
        Oy = Vector128.Create(origin.Y, origin.Y, -origin.Y, -origin.Y);
        Oz = Vector128.Create(origin.Z, origin.Z, -origin.Z, -origin.Z);
        Ix = Vector128.Create(inv.X, inv.X, -inv.X, -inv.X);
        Iy = Vector128.Create(inv.Y, inv.Y, -inv.Y, -inv.Y);
        Iz = Vector128.Create(inv.Z, inv.Z, -inv.Z, -inv.Z);
    }
}

/// <summary>
/// The broad phase: a bounding-volume tree over the colliders' world boxes, grown by a margin so that
/// small moves leave the tree alone, kept balanced by rotations as leaves come and go. Queries walk it
/// with a reused stack; nodes live in pooled arrays, so steady play allocates nothing.
///
/// Every node has its bookkeeping (own box, parent, height, item); an inner node also keeps copies of
/// its two children's boxes side by side, which is all a walk reads at a node: both children are
/// tested at once with one set of vector operations, from one place in memory, without visiting
/// either child first.
/// </summary>
internal sealed class AabbTree
{
    public const float Margin = 0.1f;
    // How far ahead a moving leaf's box reaches when it is put back: some moves' worth, within reason.
    private const float PredictedSteps = 16f;
    private const float MaxLead = 5f;
    private const int Null = -1;
    // Even cuts tried per axis when the tree is built from the top.
    private const int Bins = 32;
    // At this many leaves or fewer a node is split at its middle: binning costs more than it saves there.
    private const int SmallNode = 4;

    private struct Meta
    {
        public Aabb Box;
        public int Parent;   // next free node while on the free list
        public int Height;   // 0 for a leaf, -1 while free
        public int Item;
    }

    /// <summary>
    /// An inner node as the walks read it. Per axis, one vector holds the minimum of child 1, of
    /// child 2, then the negated maximum of child 1 and of child 2: a query box is apart from a child
    /// exactly where a lane exceeds the query's own (maximum, maximum, −minimum, −minimum).
    /// </summary>
    private struct Inner
    {
        public Vector128<float> X;
        public Vector128<float> Y;
        public Vector128<float> Z;
        public int Child1;
        public int Child2;
        public int LeafBits;   // 1: child 1 is a leaf; 2: child 2 is
    }

    private Meta[] meta = new Meta[64];
    private Inner[] inner = new Inner[64];
    private int root = Null;
    private int freeList = Null;
    private int[] stack = new int[64];
    private float[] stackEntries = new float[64];
    // Scratch of the top-down build: the leaves being split and their centres (by node id).
    private int[] leaves = new int[64];
    private Vector3[] centres = new Vector3[64];

    private readonly float margin;

    /// <param name="margin">How much a leaf's box is grown: room for small moves before it is put back.</param>
    public AabbTree(float margin = Margin)
    {
        this.margin = margin;
        for (var i = meta.Length - 1; i >= 0; i--) PushFree(i);
    }

    public int LeafCount { get; private set; }

    /// <summary>Leaves added one by one since the tree was last built from the top.</summary>
    public int InsertsSinceBuild { get; private set; }

    public void SetItem(int proxy, int item) => meta[proxy].Item = item;

    /// <summary>The grown box a leaf is kept under: it changes only when the leaf is inserted or put back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref readonly Aabb FatBox(int proxy) => ref meta[proxy].Box;

    public int Insert(in Aabb box, int item)
    {
        var leaf = Allocate();
        meta[leaf].Box = box.Expanded(margin);
        meta[leaf].Item = item;
        meta[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        InsertsSinceBuild++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        PushFree(proxy);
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
        var leadSquared = lead.LengthSquared();
        if (leadSquared > MaxLead * MaxLead) lead *= MaxLead / MathF.Sqrt(leadSquared);
        var slack = new Vector3(4 * margin) + Vector3.Abs(lead);
        ref readonly var fat = ref meta[proxy].Box;
        if (fat.Contains(box) && new Aabb(box.Min - slack, box.Max + slack).Contains(fat)) return false;
        RemoveLeaf(proxy);
        var grown = box.Expanded(margin);
        meta[proxy].Box = new Aabb(grown.Min + Vector3.Min(lead, Vector3.Zero), grown.Max + Vector3.Max(lead, Vector3.Zero));
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>Calls the visitor for every leaf whose box meets <paramref name="box"/>; the visitor must leave the tree alone.</summary>
    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor) where TVisitor : struct, ITreeVisitor
    {
        if (root == Null || !meta[root].Box.Overlaps(box)) return;
        if (meta[root].Height == 0)
        {
            visitor.Visit(meta[root].Item);
            return;
        }
        var qx = Vector128.Create(box.Max.X, box.Max.X, -box.Min.X, -box.Min.X);
        var qy = Vector128.Create(box.Max.Y, box.Max.Y, -box.Min.Y, -box.Min.Y);
        var qz = Vector128.Create(box.Max.Z, box.Max.Z, -box.Min.Z, -box.Min.Z);
        // Depth first: one child is walked on at once while the other waits, at most one per level.
        EnsureStack(meta[root].Height + 1);
        // The walk reads nodes by the ids it finds in them: without a bounds check on every read.
        ref var firstInner = ref MemoryMarshal.GetArrayDataReference(inner);
        ref var firstMeta = ref MemoryMarshal.GetArrayDataReference(meta);
        var waiting = stack;
        var top = 0;
        var id = root;
        while (true)
        {
            ref readonly var node = ref Unsafe.Add(ref firstInner, id);
            var apart = (Vector128.GreaterThan(node.X, qx) | Vector128.GreaterThan(node.Y, qy) | Vector128.GreaterThan(node.Z, qz))
                .ExtractMostSignificantBits();
            var next = Null;
            if ((apart & 0b0101) == 0)
            {
                if ((node.LeafBits & 1) != 0) visitor.Visit(Unsafe.Add(ref firstMeta, node.Child1).Item);
                else next = node.Child1;
            }
            if ((apart & 0b1010) == 0)
            {
                if ((node.LeafBits & 2) != 0) visitor.Visit(Unsafe.Add(ref firstMeta, node.Child2).Item);
                else if (next == Null) next = node.Child2;
                else waiting[top++] = node.Child2;
            }
            if (next == Null)
            {
                if (top == 0) return;
                next = waiting[--top];
            }
            id = next;
        }
    }

    /// <summary>Walks the leaves along a ray, nearer branches first, pruned by the visitor's nearest hit.</summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor) where TVisitor : struct, ITreeRayVisitor =>
        Raycast(new TreeRay(origin, direction), maxDistance, ref visitor);

    /// <inheritdoc cref="Raycast{TVisitor}(Vector3, Vector3, float, ref TVisitor)"/>
    public void Raycast<TVisitor>(in TreeRay ray, float maxDistance, ref TVisitor visitor) where TVisitor : struct, ITreeRayVisitor
    {
        if (root == Null) return;
        if (!meta[root].Box.RayEntry(ray.Origin, ray.Inverse, maxDistance, out var rootEntry)) return;
        if (meta[root].Height == 0)
        {
            visitor.Visit(meta[root].Item, maxDistance);
            return;
        }

        // Per axis, the lanes of a node give the slab distances of both children's faces: the
        // minimum faces as (min − o) / d, the maximum faces, stored negated, as (−max + o) / −d.
        var ox = ray.Ox;
        var oy = ray.Oy;
        var oz = ray.Oz;
        var ix = ray.Ix;
        var iy = ray.Iy;
        var iz = ray.Iz;

        // At most one sibling waits per level of the tree; a waiting leaf is kept as ~id.
        EnsureStack(meta[root].Height + 2);
        ref var firstInner = ref MemoryMarshal.GetArrayDataReference(inner);
        ref var firstMeta = ref MemoryMarshal.GetArrayDataReference(meta);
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
            if (id < 0)
            {
                maxDistance = visitor.Visit(Unsafe.Add(ref firstMeta, ~id).Item, maxDistance);
                continue;
            }
            while (true)
            {
                ref readonly var node = ref Unsafe.Add(ref firstInner, id);
                var tx = (node.X - ox) * ix;
                var ty = (node.Y - oy) * iy;
                var tz = (node.Z - oz) * iz;
                var sx = Vector128.Shuffle(tx, Vector128.Create(2, 3, 0, 1));
                var sy = Vector128.Shuffle(ty, Vector128.Create(2, 3, 0, 1));
                var sz = Vector128.Shuffle(tz, Vector128.Create(2, 3, 0, 1));
                var entry = Vector128.MaxNative(Vector128.MaxNative(Vector128.MinNative(tx, sx), Vector128.MinNative(ty, sy)),
                    Vector128.MaxNative(Vector128.MinNative(tz, sz), Vector128<float>.Zero));
                var exit = Vector128.MinNative(Vector128.MinNative(Vector128.MaxNative(tx, sx), Vector128.MaxNative(ty, sy)),
                    Vector128.MinNative(Vector128.MaxNative(tz, sz), Vector128.Create(maxDistance)));
                var hits = Vector128.LessThanOrEqual(entry, exit).ExtractMostSignificantBits();
                var hit1 = (hits & 1) != 0;
                var hit2 = (hits & 2) != 0;
                var c1 = node.Child1;
                var c2 = node.Child2;
                var leaf1 = (node.LeafBits & 1) != 0;
                var leaf2 = (node.LeafBits & 2) != 0;
                var t1 = entry.GetElement(0);
                var t2 = entry.GetElement(1);
                // Go on down the nearer child at once while its sibling waits. A leaf sibling is
                // visited on the spot: it may shorten the ray before anything else is walked.
                if (hit1 && hit2 && t2 < t1)
                {
                    (c1, c2) = (c2, c1);
                    (t1, t2) = (t2, t1);
                    (leaf1, leaf2) = (leaf2, leaf1);
                }
                else if (!hit1)
                {
                    if (!hit2) break;
                    c1 = c2;
                    t1 = t2;
                    leaf1 = leaf2;
                    hit2 = false;
                }
                if (hit2)
                {
                    if (leaf2 && !leaf1) maxDistance = visitor.Visit(Unsafe.Add(ref firstMeta, c2).Item, maxDistance);
                    else
                    {
                        waiting[top] = leaf2 ? ~c2 : c2;
                        entries[top++] = t2;
                    }
                }
                if (leaf1)
                {
                    if (t1 <= maxDistance) maxDistance = visitor.Visit(Unsafe.Add(ref firstMeta, c1).Item, maxDistance);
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
        if (leaves.Length < LeafCount) leaves = new int[meta.Length];
        if (centres.Length < meta.Length) centres = new Vector3[meta.Length];
        var n = 0;
        var top = 0;
        for (var i = 0; i < meta.Length; i++)
        {
            if (meta[i].Height != 0) continue;
            leaves[n++] = i;
            centres[i] = (meta[i].Box.Min + meta[i].Box.Max) * 0.5f;
            top = i + 1;
        }
        // The inner nodes are made again in one run of ids past the last leaf, in the order a walk
        // goes down: a walk then reads memory in order instead of all over the arrays.
        if (meta.Length < top + n - 1) Grow(top + n - 1);
        FreeAllBut(top, n - 1);
        root = Build(0, n);
        meta[root].Parent = Null;
    }

    /// <summary>Every id that is not a leaf goes on the free list: first the run [start, start + count), then the rest in order.</summary>
    private void FreeAllBut(int start, int count)
    {
        freeList = Null;
        for (var i = meta.Length - 1; i >= start + count; i--) PushFree(i);
        for (var i = start - 1; i >= 0; i--)
            if (meta[i].Height != 0) PushFree(i);
        for (var i = start + count - 1; i >= start; i--) PushFree(i);
    }

    private void PushFree(int id)
    {
        meta[id].Parent = freeList;
        meta[id].Height = -1;
        freeList = id;
    }

    private int Build(int start, int end)
    {
        if (end - start == 1) return leaves[start];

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
        if (end - start <= SmallNode) return BuildSmall(start, end, extent);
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
                binBoxes[k] = Aabb.Union(binBoxes[k], meta[leaves[i]].Box);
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
        return Join(start, mid, end);
    }

    /// <summary>A node of few leaves: split at the middle of the widest axis of their centres.</summary>
    private int BuildSmall(int start, int end, Vector3 extent)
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
        return Join(start, start + (end - start) / 2, end);
    }

    private int Join(int start, int mid, int end)
    {
        var node = Allocate();
        var child1 = Build(start, mid);
        var child2 = Build(mid, end);
        meta[node].Box = Aabb.Union(meta[child1].Box, meta[child2].Box);
        meta[node].Height = 1 + Math.Max(meta[child1].Height, meta[child2].Height);
        Link(node, 0, child1);
        Link(node, 1, child2);
        return node;
    }

    private int BinOf(int leaf, int axis, float axisLo, float scale) =>
        Math.Clamp((int)((centres[leaf][axis] - axisLo) * scale), 0, Bins - 1);

    /// <summary>Makes <paramref name="child"/> the node's child in <paramref name="lane"/> (0 or 1), copying its box and kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Link(int node, int lane, int child)
    {
        ref var n = ref inner[node];
        if (lane == 0) n.Child1 = child;
        else n.Child2 = child;
        var bit = 1 << lane;
        n.LeafBits = meta[child].Height == 0 ? n.LeafBits | bit : n.LeafBits & ~bit;
        meta[child].Parent = node;
        WriteLane(ref n, lane, meta[child].Box);
    }

    /// <summary>Sets a node's own box and the copy its parent keeps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetBox(int id, in Aabb box)
    {
        meta[id].Box = box;
        var parent = meta[id].Parent;
        if (parent != Null) WriteLane(ref inner[parent], LaneOf(parent, id), box);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteLane(ref Inner n, int lane, in Aabb box)
    {
        // Plain stores into the lanes: a vector insert at a lane known only at run time is slow.
        ref var x = ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref n.X), lane);
        ref var y = ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref n.Y), lane);
        ref var z = ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref n.Z), lane);
        x = box.Min.X;
        Unsafe.Add(ref x, 2) = -box.Max.X;
        y = box.Min.Y;
        Unsafe.Add(ref y, 2) = -box.Max.Y;
        z = box.Min.Z;
        Unsafe.Add(ref z, 2) = -box.Max.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int LaneOf(int node, int child) => inner[node].Child1 == child ? 0 : 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OtherChild(int node, int child) => inner[node].Child1 == child ? inner[node].Child2 : inner[node].Child1;

    private void EnsureStack(int size)
    {
        if (size <= stack.Length) return;
        var grown = Math.Max(size, stack.Length * 2);
        Array.Resize(ref stack, grown);
        Array.Resize(ref stackEntries, grown);
    }

    private int Allocate()
    {
        if (freeList == Null) Grow(meta.Length * 2);
        var id = freeList;
        freeList = meta[id].Parent;
        meta[id].Parent = Null;
        meta[id].Height = 0;
        meta[id].Item = Null;
        inner[id] = default;
        return id;
    }

    /// <summary>Grows the arrays to at least <paramref name="size"/> nodes; the new ones go on the free list, lowest first.</summary>
    private void Grow(int size)
    {
        var old = meta.Length;
        size = Math.Max(size, old * 2);
        Array.Resize(ref meta, size);
        Array.Resize(ref inner, size);
        for (var i = size - 1; i >= old; i--)
        {
            meta[i].Parent = i == size - 1 ? freeList : i + 1;
            meta[i].Height = -1;
        }
        freeList = old;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            meta[leaf].Parent = Null;
            return;
        }

        // Find the best sibling: descend while that is cheaper than pairing here (surface-area cost).
        var leafBox = meta[leaf].Box;
        var index = root;
        while (meta[index].Height > 0)
        {
            var c1 = inner[index].Child1;
            var c2 = inner[index].Child2;
            var area = meta[index].Box.HalfArea;
            var combinedArea = Aabb.Union(meta[index].Box, leafBox).HalfArea;
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var cost1 = ChildCost(c1, leafBox) + inheritance;
            var cost2 = ChildCost(c2, leafBox) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }

        var sibling = index;
        var oldParent = meta[sibling].Parent;
        var newParent = Allocate();
        meta[newParent].Box = Aabb.Union(leafBox, meta[sibling].Box);
        meta[newParent].Height = meta[sibling].Height + 1;
        if (oldParent == Null)
        {
            root = newParent;
            meta[newParent].Parent = Null;
        }
        else Link(oldParent, LaneOf(oldParent, sibling), newParent);
        Link(newParent, 0, sibling);
        Link(newParent, 1, leaf);

        Refit(newParent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float ChildCost(int child, in Aabb leafBox)
    {
        var union = Aabb.Union(leafBox, meta[child].Box).HalfArea;
        return meta[child].Height == 0 ? union : union - meta[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        var parent = meta[leaf].Parent;
        var grandParent = meta[parent].Parent;
        var sibling = OtherChild(parent, leaf);
        meta[leaf].Parent = Null;
        if (grandParent == Null)
        {
            root = sibling;
            meta[sibling].Parent = Null;
            PushFree(parent);
            return;
        }
        Link(grandParent, LaneOf(grandParent, parent), sibling);
        PushFree(parent);
        Refit(grandParent);
    }

    /// <summary>Walks up from <paramref name="index"/>, rebalancing and refitting boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            var c1 = inner[index].Child1;
            var c2 = inner[index].Child2;
            meta[index].Height = 1 + Math.Max(meta[c1].Height, meta[c2].Height);
            SetBox(index, Aabb.Union(meta[c1].Box, meta[c2].Box));
            index = meta[index].Parent;
        }
    }

    /// <summary>
    /// One rotation where the heights of a node's children differ by more than one: the taller child
    /// is lifted into the node's place. Returns the node now at that place.
    /// </summary>
    private int Balance(int a)
    {
        if (meta[a].Height < 2) return a;
        var b = inner[a].Child1;
        var c = inner[a].Child2;
        var balance = meta[c].Height - meta[b].Height;
        if (balance > 1) return Rotate(a, c, b, isChild2: true);
        if (balance < -1) return Rotate(a, b, c, isChild2: false);
        return a;
    }

    /// <summary>Lifts <paramref name="up"/> (a child of <paramref name="a"/>) above it; <paramref name="other"/> stays under a.</summary>
    private int Rotate(int a, int up, int other, bool isChild2)
    {
        var f = inner[up].Child1;
        var g = inner[up].Child2;
        var above = meta[a].Parent;

        // The taller grandchild stays with the lifted node; the shorter one goes down to a.
        int keep, give;
        if (meta[f].Height > meta[g].Height) { keep = f; give = g; }
        else { keep = g; give = f; }
        meta[a].Box = Aabb.Union(meta[other].Box, meta[give].Box);
        meta[a].Height = 1 + Math.Max(meta[other].Height, meta[give].Height);
        Link(a, isChild2 ? 1 : 0, give);
        meta[up].Box = Aabb.Union(meta[a].Box, meta[keep].Box);
        meta[up].Height = 1 + Math.Max(meta[a].Height, meta[keep].Height);
        if (above == Null)
        {
            root = up;
            meta[up].Parent = Null;
        }
        else Link(above, LaneOf(above, a), up);
        Link(up, 0, a);
        Link(up, 1, keep);
        return up;
    }
}
