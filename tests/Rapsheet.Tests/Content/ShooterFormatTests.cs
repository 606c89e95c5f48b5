/*
 * Builds cover-shooter levels from Good and checks how the hero's route, shelters, police points
 * and waves are linked, then changes one line at a time and checks the error's place and wording.
 * Texts go through LevelFiles into a fresh world as Levels/900. Expected rows count from the top
 * of Good, so its layout has to stay as it is, and the newline added at its end keeps it from
 * reading as a file cut off inside a line.
 */
using Rapsheet.Engine.Templates;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Content;

/// <summary>Cover-shooter level files: what a good one builds, and the mistakes the builder names.</summary>
public class ShooterFormatTests
{
    // Line numbers below count from the first line of this text.
    private const string Good = """
        level shooter
        theme docks
        setting street

        [route]
        start  start    0    4
        c1     cover    0   -4   face 0 -30
        s1     transit  3   -4
        end    penult   3  -14
        exit   exit     3  -20

        [shelters]
        h1   sandbags   0   -5.3
        b1   barrier   -4  -24
        car1 car        4  -26

        [points]
        p1  -4  -25.3 behind b1
        p2   4  -28.6 behind car1 help p3
        p3   6  -34 cover

        [police]
        c1  1  pistol  -4 -30  to p1
        c1  1  rifle    4 -32  to p2 woman
        c1  2  pistol   0 -34  death
        """ + "\n";

    private static TemplateException? Error(string text) => LevelFiles.Error(text);

    [Fact]
    public void A_good_file_builds_the_route_the_waves_and_the_police_routes()
    {
        var world = LevelFiles.With(Good);
        world.ActiveScene.Instantiate(world.Templates.Get("Levels/900"));
        world.Run(2);
        var hero = world.FindFirst<ShooterHero>()!;
        Assert.Equal(Const.LAYER_HERO, hero.Entity.Layer);
        var c1 = world.FindEntity("P_c1")!.GetComponent<LevelPoint>()!;
        // The hero is sent to c1 first: the start entry only says where it stands.
        Assert.Same(c1, hero.FirstPoint);
        Assert.True(c1.IsShelter);
        // The direction is held as a point in the world, here the one given after face, and not as
        // a unit vector.
        Assert.Equal(new Vector3(0, 0, -30), c1.GetDirection());
        var s1 = c1.NextPoint!;
        Assert.True(s1.IsTransit);
        Assert.True(s1.NextPoint!.IsPenult && s1.NextPoint.NextPoint!.IsExit);
        // The officers belong to the cover point named first on their line and keep the order of
        // the file, which the next line relies on to tell them apart.
        Assert.Equal(new[] { 1, 1, 2 }, c1.Enemies.Select(e => e.WaveNumber));
        var (first, second, third) = (c1.Enemies[0], c1.Enemies[1], c1.Enemies[2]);
        Assert.Equal(Const.LAYER_ENEMIES, first.Entity.Layer);
        Assert.True(first.FirstPoint!.IsEnemy && first.FirstPoint.IsShelter);
        // The word behind ties a police point to the shelter object itself, so officer and shelter
        // share one instance.
        Assert.Same(world.FindEntity("S_b1")!.GetComponent<Rapsheet.Combat.Shelter>(), first.FirstPoint.ShelterObject);
        // Weapon 1 is the rifle, as the officer's line asks.
        Assert.Equal(1, second.CurrentWeaponIndex);
        Assert.Same(world.FindEntity("E_p3")!.GetComponent<LevelPoint>(), second.FirstPoint!.HelpPoint);
        Assert.True(third.IsFightToDeath);
        // This officer's line has no to part, so it gets no point to walk to and fights where it
        // stands.
        Assert.Null(third.FirstPoint);
        // Shelters stay off the walls layer: the police see over their cover.
        Assert.Equal(0, world.FindEntity("S_car1")!.Layer);
    }

    /// <summary>
    /// Each change breaks one rule that ties lines together or one word. For example, moving s1 to
    /// 0 -8 makes the walk from c1 at 0 -4 pass straight through h1 at 0 -5.3, and the error is
    /// placed on s1, where that walk ends.
    /// </summary>
    [Theory]
    // a change to the good file, the line and column named, and what the message says
    [InlineData("c1  2  pistol   0 -34  death", "c1  3  pistol   0 -34  death", 25, 5, "wave 2 is missing before wave 3")]
    [InlineData("c1  1  pistol  -4 -30  to p1", "c1  0  pistol  -4 -30  to p1", 23, 5, "waves are numbered from 1")]
    [InlineData("c1  1  pistol  -4 -30  to p1", "c1  1  pistol  -4 -30  to s1", 23, 27, "point of the hero's route")]
    [InlineData("c1  1  pistol  -4 -30  to p1", "s1  1  pistol  -4 -30  to p1", 23, 1, "officers are fought from cover points")]
    [InlineData("exit   exit     3  -20", "exit   transit  3  -20", 10, 1, "the route ends at an exit")]
    [InlineData("end    penult   3  -14", "end    cover    3  -14", 9, 1, "the penult point")]
    [InlineData("s1     transit  3   -4", "s1     transit  0   -8", 8, 1, "runs into the shelter 'h1'")]
    [InlineData("p2   4  -28.6 behind car1 help p3", "p2   4  -28.6 behind car9 help p3", 19, 22, "no shelter 'car9'")]
    [InlineData("h1   sandbags   0   -5.3", "h1   sofa   0   -5.3", 13, 6, "unknown shelter 'sofa'")]
    [InlineData("c1  1  rifle    4 -32  to p2 woman", "c1  1  rifle    4 -32  to p2 wombat", 24, 30, "unknown option 'wombat'")]
    public void A_mistake_is_named_with_its_line_and_column(string line, string changed, int row, int column, string message)
    {
        // Stops a case whose text has drifted from Good, since the replacement would then change
        // nothing.
        Assert.Contains(line, Good);
        var error = Error(Good.Replace(line, changed));
        Assert.NotNull(error);
        // Place and wording must be in the same problem, so a right message on the wrong line does
        // not pass.
        Assert.Contains(error!.Problems, p => p.StartsWith($"Levels/900: line {row}, column {column}: ") && p.Contains(message));
    }
}
