using System.Numerics;
using System.Runtime.Intrinsics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

/// <summary>
/// The broad-phase tree on its own: through inserts, removals, moves (small ones that stay put and
/// large ones that put the leaf back, with rotations) and rebuilds from the top, every box query and
/// every ray finds exactly the leaves whose kept boxes it meets, as testing each box by hand does.
/// </summary>
public class AabbTreeTests
{
    [Fact]
    public void Queries_and_rays_agree_with_every_kept_box_through_changes()
    {
        var random = new Random(11);
        var tree = new AabbTree();
        var live = new Dictionary<int, int>();   // proxy -> item
        var boxes = new Dictionary<int, Aabb>(); // proxy -> the box last given
        var nextItem = 0;
        for (var round = 0; round < 60; round++)
        {
            for (var k = 0; k < 12; k++)
            {
                var box = RandomBox(random);
                var proxy = tree.Insert(box, nextItem);
                live[proxy] = nextItem++;
                boxes[proxy] = box;
            }
            foreach (var proxy in live.Keys.ToList())
            {
                switch (random.Next(6))
                {
                    case 0:
                        tree.Remove(proxy);
                        live.Remove(proxy);
                        boxes.Remove(proxy);
                        break;
                    case 1:
                    case 2:
                        // A nudge or a jump: the box may stay put under its grown box or be put back.
                        var step = random.Next(2) == 0 ? 0.05f : 4f;
                        var shift = new Vector3(Next(random), Next(random), Next(random)) * step;
                        var moved = new Aabb(boxes[proxy].Min + shift, boxes[proxy].Max + shift);
                        tree.Update(proxy, moved, shift);
                        boxes[proxy] = moved;
                        break;
                }
            }
            if (round % 7 == 3) tree.Rebuild();
            Assert.Equal(live.Count, tree.LeafCount);
            foreach (var (proxy, box) in boxes) Assert.True(tree.FatBox(proxy).Contains(box));

            for (var q = 0; q < 20; q++)
            {
                var query = RandomBox(random);
                var collect = new Collect { Found = new List<int>() };
                tree.Query(query, ref collect);
                var byHand = live.Where(p => tree.FatBox(p.Key).Overlaps(query)).Select(p => p.Value).Order().ToList();
                Assert.Equal(byHand, collect.Found.Order().ToList());

                var origin = new Vector3(Next(random), Next(random), Next(random)) * 25;
                var direction = Vector3.Normalize(new Vector3(Next(random), Next(random) * 0.3f, Next(random)));
                var limit = random.Next(3) == 0 ? 15f : float.PositiveInfinity;
                var nearest = new Nearest { Tree = tree, Items = live, Origin = origin, Direction = direction, Item = -1, Distance = float.PositiveInfinity };
                tree.Raycast(origin, direction, limit, ref nearest);
                var expected = NearestByHand(tree, live, origin, direction, limit);
                Assert.Equal(expected.Distance, nearest.Distance);
                if (expected.Item >= 0) Assert.Equal(expected.Item, nearest.Item);
            }
        }
    }

    private static (int Item, float Distance) NearestByHand(AabbTree tree, Dictionary<int, int> live, Vector3 origin, Vector3 direction, float limit)
    {
        (int Item, float Distance) best = (-1, float.PositiveInfinity);
        foreach (var (proxy, item) in live)
        {
            var t = Entry(tree.FatBox(proxy), origin, direction, limit);
            if (t < best.Distance || (t == best.Distance && item < best.Item)) best = (item, t);
        }
        return best;
    }

    /// <summary>Where the ray enters the box within the limit, or infinity.</summary>
    private static float Entry(in Aabb box, Vector3 origin, Vector3 direction, float limit) =>
        box.RayEntry(origin.AsVector128Unsafe(), Aabb.SafeInverse(direction).AsVector128Unsafe(), limit, out var t) ? t : float.PositiveInfinity;

    private static Aabb RandomBox(Random random)
    {
        var center = new Vector3(Next(random), Next(random) * 0.3f, Next(random)) * 20;
        // Mostly crate-sized, now and then a long wall or a floor under everything.
        var size = random.Next(40) switch
        {
            0 => new Vector3(40, 0.5f, 40),
            1 => new Vector3(30, 3, 0.4f),
            _ => new Vector3(0.3f + Math.Abs(Next(random)) * 2, 0.3f + Math.Abs(Next(random)) * 2, 0.3f + Math.Abs(Next(random)) * 2),
        };
        return Aabb.FromCenter(center, size * 0.5f);
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    private struct Collect : ITreeVisitor
    {
        public List<int> Found;
        public readonly void Visit(int item) => Found.Add(item);
    }

    /// <summary>Takes each leaf's kept box for its shape: the nearest entry wins, ties to the smaller item.</summary>
    private struct Nearest : ITreeRayVisitor
    {
        public AabbTree Tree;
        public Dictionary<int, int> Items;
        public Vector3 Origin;
        public Vector3 Direction;
        public int Item;
        public float Distance;

        public float Visit(int item, float maxDistance)
        {
            var proxy = Items.First(p => p.Value == item).Key;
            var t = Entry(Tree.FatBox(proxy), Origin, Direction, maxDistance);
            if (t < Distance || (t == Distance && item < Item))
            {
                Distance = t;
                Item = item;
            }
            return MathF.Min(maxDistance, t);
        }
    }
}
