/*
 * Checks how a keyframe clip poses an entity and its child: interpolation, holding at the end,
 * wrapping, rebinding and root motion. Each test builds its scene through Car, moves time by hand
 * with Advance and reads the transforms back, so the world is never ticked.
 */
using Rapsheet.Engine.Animation;

namespace Rapsheet.Engine.Tests;

public class KeyframeAnimationTests
{
    private static (World, Entity, Animator, KeyframeAnimation) Car(bool loop, bool rootMotion)
    {
        var world = new World();
        var e = world.ActiveScene.CreateEntity("PoliceCar");
        // Starting away from the origin tells the two modes apart: with root motion the clip's
        // travel is added to this position.
        e.Transform.LocalPosition = new Vector3(5, 0, 0);
        var door = world.ActiveScene.CreateEntity("Door", e.Transform);
        var clip = e.AddComponent<KeyframeAnimation>();
        clip.Loop = loop;
        clip.Tracks = new[]
        {
            new KeyframeTrack { Position = new[] { new Key(0, Vector3.Zero), new Key(2, new Vector3(0, 0, 10)) } },
            new KeyframeTrack { Path = "Door", Rotation = new[] { new Key(0, Vector3.Zero), new Key(1, new Vector3(0, 90, 0)) } },
        };
        var animator = e.AddComponent<Animator>();
        animator.ApplyRootMotion = rootMotion;
        return (world, door, animator, clip);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 2.5f, 45f)]
    [InlineData(1.5f, 7.5f, 90f)]
    [InlineData(5f, 10f, 90f)]      // held at the end when not looping
    public void The_pose_at_a_time_interpolates_the_keys(float time, float z, float doorYaw)
    {
        var (_, door, animator, _) = Car(loop: false, rootMotion: false);
        animator.Advance(time);
        Assert.Equal(z, animator.Transform.LocalPosition.Z, 3);
        Assert.Equal(doorYaw, MathX.Angle(Quaternion.Identity, door.Transform.LocalRotation), 1);
    }

    [Fact]
    public void A_looping_clip_wraps_and_rebind_puts_back_the_pose_it_started_from()
    {
        var (_, door, animator, clip) = Car(loop: true, rootMotion: false);
        // The last key is at 2 s, so 2.5 s wraps to 0.5 s, a quarter of the way: z = 10 * 0.25 =
        // 2.5.
        animator.Advance(2.5f);
        Assert.Equal(0.5f, clip.ClipTime, 3);
        Assert.Equal(2.5f, animator.Transform.LocalPosition.Z, 3);
        animator.Rebind();
        Assert.Equal(new Vector3(5, 0, 0), animator.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
        // A zero step shows that clip time went back as well: had it stayed at 0.5 s, z would read
        // 2.5 again.
        animator.Advance(0);
        Assert.Equal(0f, animator.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void Root_motion_moves_the_entity_from_where_it_stands_along_its_own_heading()
    {
        var (_, _, animator, _) = Car(loop: true, rootMotion: true);
        animator.Transform.LocalRotation = MathX.Euler(0, 90, 0);   // facing +x: the clip's +z becomes +x
        animator.Advance(1f);
        Assert.Equal(new Vector3(10, 0, 0), animator.Transform.LocalPosition, new Vec3Comparer());
        // The clip travels 5 units a second, so x = 5 + 5 + 7.5 = 17.5, with no jump back at the
        // wrap.
        animator.Advance(1.5f);   // through the end of the loop: the travel keeps adding up
        Assert.Equal(new Vector3(17.5f, 0, 0), animator.Transform.LocalPosition, new Vec3Comparer());
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
