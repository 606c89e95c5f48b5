/*
 * Checks the two on-screen guides of a level: the arrow toward an exit out of view and the hint
 * that explains the controls. The arrow's geometry is tested first as plain functions of a
 * projected point and a window size, then in a running arena level. The hint is tested by feeding
 * input into the world and stepping frames, since it reacts to the device in use, fades after use,
 * and depends on the level's place in the table and on the level's own tutorial.
 */
using Rapsheet.Engine.Input;
using Rapsheet.Tests.Flow;

namespace Rapsheet.Tests.Hud;

public class GuidanceTests
{
    private static readonly Vector2 Window = new(1280, 720);

    [Theory]
    // exit's projection (pixels), in front: shown, direction, where the arrow sits
    [InlineData(2000f, 360f, true, true, 1f, 0f, 1203.2f, 360f)]
    [InlineData(640f, -500f, true, true, 0f, 1f, 640f, 115.2f)]
    [InlineData(-640f, 1080f, true, true, -0.8716f, -0.4903f, 358.4f, 518.4f)]
    [InlineData(100f, 360f, false, true, 1f, 0f, 1203.2f, 360f)]     // behind the camera: the other way
    [InlineData(900f, 500f, true, false, 0f, 0f, 0f, 0f)]
    [InlineData(1250f, 360f, true, true, 1f, 0f, 1203.2f, 360f)]     // within the window but past the side margin
    [InlineData(640f, 600f, true, true, 0f, -1f, 640f, 518.4f)]      // behind the weapon row: above it
    public void The_exit_arrow_sits_on_the_inset_edge_toward_the_exit_and_hides_while_the_exit_is_in_view(
        float px, float py, bool inFront, bool shown, float dx, float dy, float ax, float ay)
    {
        // The arrow lies where the line from the window's centre to the exit meets the inset edge,
        // which runs at x 1203.2 on the right, y 115.2 at the top and y 518.4 at the bottom.
        // Pixels count downward while the direction's Y points up. For (-640, 1080) the offset
        // from (640, 360) is (-1280, 720); the bottom edge is 158.4 below the centre, a factor of
        // 0.22, so x is 640 - 281.6 = 358.4.
        Assert.Equal(shown, ExitArrow.Place(new Vector2(px, py), inFront, Window, out var at, out var direction));
        if (!shown) return;
        Assert.Equal(dx, direction.X, 3);
        Assert.Equal(dy, direction.Y, 3);
        Assert.Equal(ax, at.X, 1);
        Assert.Equal(ay, at.Y, 1);
    }

    /// <summary>
    /// Sixteen turns are 22.5 degrees apart, counted counterclockwise from the right, so straight
    /// up is 90 / 22.5 = 4. The last case lies at about -11.5 degrees, just past the halfway mark
    /// of 11.25, and so goes to turn 15 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(0f, 1f, 4)]
    [InlineData(-1f, 0f, 8)]
    [InlineData(0.7071f, -0.7071f, 14)]
    [InlineData(0.98f, -0.2f, 15)]
    public void The_arrow_picture_is_the_nearest_of_sixteen_turns(float x, float y, int turn) =>
        Assert.Equal(turn, ExitArrow.Turn(new Vector2(x, y)));

    [Fact]
    public void In_an_arena_level_the_arrow_points_to_an_exit_off_to_the_right_and_hides_when_it_comes_into_view()
    {
        var world = ArenaWithExit(new Vector3(40, 0, 2));
        world.Input.Next.WindowSize = Window;
        world.Run(60);
        var arrow = world.FindFirst<ExitArrow>()!;
        Assert.True(arrow.IsShown);
        Assert.True(arrow.Direction.X > 0.99f, $"the arrow points {arrow.Direction}");

        // Moving the exit instead of the hero brings it into view at once; the arrow has to follow
        // the Locker's present position, not the one it had at the start.
        world.FindFirst<Locker>()!.Transform.Position = new Vector3(3, 0, 2);
        world.Run(2);
        Assert.False(arrow.IsShown);
    }

    /// <summary>
    /// The exit is added to the scene after the level is up, as an entity with a Locker, which is
    /// also the component the test looks it up by.
    /// </summary>
    private static World ArenaWithExit(Vector3 exit)
    {
        var world = FlowFixture.Play(0, (1, true, true, true, true));
        world.ActiveScene.CreateEntity("Exit").AddComponent<Locker>().Transform.Position = exit;
        return world;
    }

    [Fact]
    public void A_first_arena_level_shows_its_hint_for_the_input_in_use_and_it_fades_once_the_hero_is_steered()
    {
        var world = FlowFixture.Play(0, (1, true, true, true, true), (1, true, true, true, true));
        world.Run(3);
        var hint = world.FindFirst<ControlsHint>()!;
        Assert.True(hint.IsShown);
        Assert.Contains("Drag the stick", hint.Controls!.Text);
        Assert.Contains("EXIT", hint.Goal!.Text);

        // The key stays down through all the runs below: within two frames it switches the hint to
        // the keyboard text, and holding it on is what counts as steering.
        world.Input.Next.KeyDown(Key.D);
        world.Run(2);
        Assert.Equal(ControlsHint.Device.Keys, hint.InUse);
        Assert.StartsWith("Walk with W A S D", hint.Controls.Text);
        // At 47 frames the hint is still shown but already partly transparent; after 70 more, just
        // under 2 s in all, it must be gone and no longer needed.
        world.Run(45);
        Assert.True(hint.IsShown && hint.Controls.Color.A < 1f, "the hint fades after the keys were used");
        world.Run(70);
        world.Input.Next.KeyUp(Key.D);
        Assert.False(hint.IsShown || hint.IsNeeded);
    }

    [Theory]
    // the played level's index in a table of arena, shooter, arena, drive: is a hint shown?
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_type_already_won_earlier_in_the_table_shows_no_hint(int index, bool hinted)
    {
        // Index 2 is the second level of type 1, after index 0, so it alone gets no hint; each
        // other index is the first of its type.
        var world = FlowFixture.Play(index, (1, true, false, true, true), (2, false, false, true, true), (1, false, false, true, true), (3, false, true, true, true));
        world.Run(150);   // past a drive's 2 s start
        Assert.Equal(hinted, world.FindFirst<ControlsHint>()!.IsShown);
    }

    /// <summary>A first cover-shooter level whose content carries its own tutorial overlay, shown from the start.</summary>
    private static (World, Entity) ShooterWithTutorial()
    {
        // Both overrides must be in place before Boot, because the table and the level's content
        // are read from the resources while the game scene loads.
        var world = TestWorld.Create();
        world.Resources.Override("Data/levels", Rapsheet.Tests.Data.LevelTables.Xml((1, 2, true)));
        world.Resources.Override("Levels/001", """
            { "name": "TestLevel", "components": [ { "type": "Level" } ],
              "children": [ { "name": "Hero", "components": [ { "type": "FakeHero" } ] },
                            { "name": "Tutorial", "components": [ { "type": "Tutorial" } ] } ] }
            """);
        GameScenes.Boot(world, GameScenes.Game);
        // The level needs a few frames to load before its Tutorial entity can be found.
        world.Run(5);
        return (world, world.FindEntity("Tutorial")!);
    }

    [Fact]
    public void The_hint_waits_while_the_levels_own_tutorial_shows_and_is_dropped_if_learnt_meanwhile()
    {
        var (world, tutorial) = ShooterWithTutorial();
        var hint = world.FindFirst<ControlsHint>()!;
        Assert.False(hint.IsShown);
        // Switching the entity off stands for the end of the tutorial; the hint must appear on the
        // very next frame.
        tutorial.SetActive(false);
        world.Run(1);
        Assert.True(hint.IsShown);
        Assert.StartsWith("Hold the mouse button", hint.Controls!.Text);

        // Fire held through the tutorial: once it goes, there is nothing left to say.
        var (again, shown) = ShooterWithTutorial();
        again.Input.Next.KeyDown(Rapsheet.Engine.Input.Key.Space);
        // For one second fire is used while the hint is held back, and that use must count
        // although the hint was never on screen.
        again.Run(60);
        shown.SetActive(false);
        again.Run(2);
        Assert.False(again.FindFirst<ControlsHint>()!.IsShown);
    }
}
