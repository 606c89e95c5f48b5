/*
 * Checks the humanoid figures: how their templates are built, which rotations HumanPose stores,
 * and which poses the animator's parameters, triggers and layer weights lead to. Spawn makes a new
 * world on each call and hands back both the Animator, which the tests drive, and the
 * HumanoidPoseController, which they read. Parameters are written first and take effect with the
 * next Advance, so state and bone matrices are read after it; Advance(0) applies them without
 * letting time pass. Poses are judged by where the head or a hand ends up.
 */
using Rapsheet.Engine.Animation;
using Rapsheet.Figures;

namespace Rapsheet.Tests;

public class FigureTests
{
    private static (World, Entity, Animator, HumanoidPoseController) Spawn(string template = "Figures/Hero")
    {
        var world = TestWorld.Create();
        var e = world.ActiveScene.Instantiate(world.Templates.Get(template));
        var animator = e.GetComponent<Animator>()!;
        // The "!" only quiets the compiler: a template without the controller gives null here,
        // which the first test checks for before it uses it.
        return (world, e, animator, e.GetComponent<HumanoidPoseController>()!);
    }

    /// <summary>
    /// The height is in the figure's own space, before the entity's scale and position. A caller
    /// who wants the real height multiplies by LossyScale.Y, as the template test does.
    /// </summary>
    private static float HeadHeight(HumanoidPoseController c) => c.BoneMatrix(HumanBone.Head).Translation.Y;

    [Theory]
    [InlineData("Figures/PoliceMan")]
    [InlineData("Figures/PoliceWoman")]
    [InlineData("Figures/Clown")]
    [InlineData("Figures/Hero")]
    public void Every_figure_has_its_animator_on_the_root_an_outfit_under_Geometry_and_hands(string path)
    {
        var (_, e, animator, controller) = Spawn(path);
        Assert.NotNull(controller);
        Assert.Same(controller, animator.Controller);
        var geometry = e.Transform.Find("Geometry")!;
        // Assert.All passes on an empty list, so the child count has to be checked first.
        Assert.True(geometry.ChildCount >= 1);
        Assert.All(geometry.Children, o => Assert.NotNull(o.Entity.GetComponent<FigureRenderer>()));
        Assert.NotNull(e.Transform.Find("HandR")!.Entity.GetComponent<BoneFollower>());
        // Standing at rest the head is at the top of a figure about 1.8 tall.
        Assert.InRange(HeadHeight(controller) * e.Transform.LossyScale.Y, 1.3f, 1.5f);
    }

    [Fact]
    public void The_hero_wears_the_five_outfits_in_skin_order_with_only_the_first_shown()
    {
        var (_, e, _, _) = Spawn();
        var geometry = e.Transform.Find("Geometry")!;
        Assert.Equal(new[] { "Hoodie", "Suit", "Jumpsuit", "Biker", "Clown" }, geometry.Children.Select(c => c.Entity.Name));
        Assert.Equal(new[] { true, false, false, false, false }, geometry.Children.Select(c => c.Entity.ActiveSelf));
        // Different names alone would not show different clothes: five distinct Outfit values rule
        // out two children drawing the same one.
        Assert.Equal(5, geometry.Children.Select(c => c.Entity.GetComponent<FigureRenderer>()!.Outfit).Distinct().Count());
    }

    [Fact]
    public void A_bone_set_again_takes_exactly_the_rotation_of_its_new_angles()
    {
        // A pose keeps the last rotation each bone was set to: going back and forth between angles,
        // and between a zero and a negative zero, must give what the angles give, bit for bit.
        var pose = new HumanPose();
        // -0f == 0f is true although the bits differ, so a pose that looked for changed angles
        // with == would keep the rotation of (30, 0, 0) when (30, -0f, 0) is set. The return to 30
        // after -14 checks that no older rotation comes back.
        var steps = new (float X, float Y, float Z)[] { (30, 0, 0), (-14, 0, 0), (30, 0, 0), (30, -0f, 0), (30, 0, -0f), (30, 0, 5), (0, 0, 0), (-0f, -0f, -0f), (12, 40, -7) };
        foreach (var (x, y, z) in steps)
        {
            pose.Set(HumanBone.ForearmR, x, y, z);
            pose.SetPair(HumanBone.ThighL, HumanBone.ThighR, x, y, z);
            Assert.Equal(Bits(MathX.Euler(x, y, z)), Bits(pose.Rotations[(int)HumanBone.ForearmR]));
            Assert.Equal(Bits(MathX.Euler(x, y, z)), Bits(pose.Rotations[(int)HumanBone.ThighR]));
            // SetPair gives the angles as they are to the right bone and mirrors the left one by
            // negating Y and Z: (12, 40, -7) becomes (12, -40, 7) on ThighL.
            Assert.Equal(Bits(MathX.Euler(x, -y, -z)), Bits(pose.Rotations[(int)HumanBone.ThighL]));
        }
    }

    /// <summary>
    /// Compares the raw bits of the four components, because float equality would let 0 and -0 pass
    /// as the same.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    [Fact]
    public void The_parameters_pick_the_base_state_the_way_the_fighters_write_them()
    {
        var (_, _, a, c) = Spawn();
        a.Advance(0);
        Assert.Equal(BaseState.Idle, c.State);                 // "idle" is set by default
        a.SetBool("idle", false);
        a.SetBool("is_running", true);
        a.Advance(0.5f);
        Assert.Equal(BaseState.Run, c.State);
        a.SetBool("is_running", false);                         // what KNEELING_IDLE writes: crouch
        a.Advance(0.5f);
        Assert.Equal(BaseState.Crouch, c.State);
        var crouched = HeadHeight(c);
        a.SetBool("is_firing", true);
        a.Advance(0.5f);
        Assert.Equal(BaseState.Fire, c.State);
        // "idle" and "is_running" are both still false, the pair that gave Crouch a moment ago, so
        // "is_firing" wins over crouching and raises the head by more than 0.2.
        Assert.True(HeadHeight(c) > crouched + 0.2f);
    }

    [Fact]
    public void Each_death_type_ends_lying_down_in_its_own_pose_and_moves_the_root_only_with_root_motion()
    {
        var endings = new List<Vector3>();
        for (var type = 1; type <= 5; type++)
        {
            var (_, e, a, c) = Spawn();
            a.ApplyRootMotion = true;
            a.SetInteger("death_type", type);
            a.SetTrigger("dead");
            // 120 steps of 1/60 s make 2 s, by which time the head must be down at 0.55 or lower.
            for (var i = 0; i < 120; i++) a.Advance(1f / 60f);
            Assert.Equal(type, c.DeathType);
            Assert.InRange(HeadHeight(c), -0.1f, 0.55f);
            // Adds the root's shift to the head's place in the figure, so that two deaths with a
            // like pose still differ if the root travelled differently.
            endings.Add(c.BoneMatrix(HumanBone.Head).Translation + e.Transform.LocalPosition);
            // A death may move the root or only turn it: more than 0.1 of travel or more than 10
            // degrees is enough.
            Assert.True(e.Transform.LocalPosition.Length() > 0.1f || MathX.Angle(Quaternion.Identity, e.Transform.LocalRotation) > 10f);
        }
        // Starting j at i + 1 compares each pair once, ten pairs for the five deaths.
        for (var i = 0; i < endings.Count; i++)
            for (var j = i + 1; j < endings.Count; j++)
                Assert.True(Vector3.Distance(endings[i], endings[j]) > 0.15f, $"deaths {i + 1} and {j + 1} end alike");

        // Here ApplyRootMotion is left as spawned, and the position must be exactly zero, with no
        // tolerance.
        var (_, still, b, _) = Spawn();
        b.SetTrigger("dead");
        for (var i = 0; i < 120; i++) b.Advance(1f / 60f);
        Assert.Equal(Vector3.Zero, still.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(90)]    // still falling
    [InlineData(400)]   // long at rest
    public void Rebind_and_Advance_0_bring_a_dead_figure_back_to_its_standing_pose(int deadFrames)
    {
        var (_, _, a, c) = Spawn();
        // Read before the test's first Advance, so this is the pose the figure has straight after
        // Instantiate.
        var standing = HeadHeight(c);
        a.SetTrigger("dead");
        for (var i = 0; i < deadFrames; i++) a.Advance(1f / 60f);
        var lying = c.BoneMatrix(HumanBone.Head);
        a.Advance(1f);
        // After 400 frames, about 6.7 s, another second must leave the head's matrix exactly as it
        // was. After 90 frames, 1.5 s, the body may still be moving, so nothing is compared.
        if (deadFrames > 300) Assert.Equal(lying, c.BoneMatrix(HumanBone.Head));
        a.Rebind();
        a.Advance(0);
        Assert.False(c.IsDead);
        Assert.Equal(BaseState.Idle, c.State);
        // The 1 is a number of decimals: both heights are rounded to one place before they are
        // compared.
        Assert.Equal(standing, HeadHeight(c), 1);
        // Alive again, its pose follows its parameters: a run leans the head forward.
        var upright = c.BoneMatrix(HumanBone.Head).Translation;
        a.SetBool("is_running", true);
        a.Advance(0.5f);
        Assert.Equal(BaseState.Run, c.State);
        Assert.True(Vector3.Distance(upright, c.BoneMatrix(HumanBone.Head).Translation) > 0.05f);
    }

    [Theory]
    [InlineData(HumanoidPoseController.LAYER_PISTOL)]
    [InlineData(HumanoidPoseController.LAYER_RIFLE)]
    [InlineData(HumanoidPoseController.LAYER_THROW)]
    public void A_weapon_layer_moves_the_hand_that_holds_the_weapon(int layer)
    {
        var (world, e, a, c) = Spawn();
        a.SetBool("is_firing", true);
        a.Advance(1f);
        var without = c.BoneMatrix(HumanBone.HandR).Translation;
        a.SetLayerWeight(layer, 1);
        // No time passes between the two readings, so the hand's shift can come only from the
        // layer's weight.
        a.Advance(0);
        var with = c.BoneMatrix(HumanBone.HandR).Translation;
        Assert.True(Vector3.Distance(without, with) > 0.1f);
        // The hand entity follows the hand bone.
        world.Tick(1f / 60f);
        var hand = e.Transform.Find("HandR")!;
        // GripMatrix is in the figure's space, so TransformPoint takes it into the world before it
        // is compared with the hand entity.
        Assert.True(Vector3.Distance(hand.Position, e.Transform.TransformPoint(c.GripMatrix(HumanBone.HandR).Translation)) < 1e-3f);
    }

    [Theory]
    [InlineData(HumanoidPoseController.LAYER_SNEAK)]
    [InlineData(HumanoidPoseController.LAYER_VICTORY)]
    public void The_whole_body_layers_change_the_pose(int layer)
    {
        var (_, _, a, c) = Spawn();
        a.Advance(0.3f);
        var left = c.BoneMatrix(HumanBone.HandL).Translation;
        a.SetLayerWeight(layer, 1);
        a.Advance(0.3f);
        Assert.True(Vector3.Distance(left, c.BoneMatrix(HumanBone.HandL).Translation) > 0.15f);
    }

    [Fact]
    public void Switching_off_the_outfit_renderer_hides_the_whole_body()
    {
        var (_, e, _, _) = Spawn("Figures/PoliceMan");
        var renderer = e.GetComponentInChildren<FigureRenderer>()!;
        var sink = new CountingSink();
        renderer.Emit(sink);
        Assert.True(sink.Count > 20);
        // Emit was called directly above; whether a renderer is drawn at all is decided in
        // World.Collect, so the switch is checked there.
        renderer.Enabled = false;
        var drawn = new List<Rapsheet.Engine.Rendering.CompoundRenderer>();
        e.World.Collect(drawn);
        Assert.DoesNotContain(renderer, drawn);
    }

    /// <summary>
    /// Counts the primitives and ignores their shape, place and colour.
    /// </summary>
    private sealed class CountingSink : Rapsheet.Engine.Rendering.IPrimitiveSink
    {
        public int Count;
        public void Add(Rapsheet.Engine.Rendering.PrimitiveShape shape, in Matrix4x4 world, Color color, bool lit) => Count++;
    }
}
