/*
 * Checks the timing and side effects of scripted scenes and the hero commands they rely on. Scenes
 * are started with Play and advanced by running world frames, so their lengths are measured in
 * frames rather than wall time. The first tests use the cover ground with small hand-made sets,
 * while the last boots the game scene with a replaced level to see how a level depends on its
 * intro.
 */
using Rapsheet.Combat;
using Rapsheet.Engine.Devices;
using Rapsheet.Shooter;

namespace Rapsheet.Tests.Shooter;

public class CutsceneTests
{
    /// <summary>Frames from a scene's first step to its end, at 60 frames a second.</summary>
    private static int FramesToFinish(CoverGround g, Cutscene scene)
    {
        // The intro test has already called Play and run one frame by this point, so a repeated
        // call must leave a running scene where it is.
        scene.Play();
        var frames = 0;
        while (!scene.IsFinished() && frames < 2000)
        {
            g.Run(1);
            frames++;
            Assert.True(scene.IsPlaying());
        }
        return frames;
    }

    [Fact]
    public void The_intro_waits_unplayed_then_takes_seven_seconds_and_seven_steps_and_leaves_the_set_in_play_layout()
    {
        var g = CoverGround.Open();
        var hero = g.Hero(Vector3.Zero);
        // Names starting with a dollar sign bind the intro's fields to entities of this set. Part1
        // begins inactive and Part2 active.
        g.World.Resources.Override("Tests/IntroSet", """
            { "name": "Set", "children": [
              { "name": "Tutorial" }, { "name": "Part1", "active": false }, { "name": "Part2" },
              { "name": "Intro", "components": [ { "type": "Intro__Level2", "Tutorial": "$Tutorial",
                  "BuildingsPart1": "$Part1", "BuildingsPart2": "$Part2" } ] } ] }
            """);
        var set = g.Arena.Spawn("Tests/IntroSet", Vector3.Zero).Transform;
        var intro = set.Find("Intro")!.Entity.GetComponent<Intro__Level2>()!;
        var (tutorial, part1, part2) = (set.Find("Tutorial")!.Entity, set.Find("Part1")!.Entity, set.Find("Part2")!.Entity);
        g.Run(1);
        // The tutorial overlay is hidden as the set is made.
        Assert.False(tutorial.ActiveSelf);
        // Three seconds without a call to Play show that the scene does not start by itself and
        // leaves the hero visible.
        g.RunSeconds(3);
        Assert.False(intro.IsPlaying());
        Assert.False(intro.IsFinished());
        Assert.True(hero.Geometry!.ActiveSelf);

        intro.Play();
        g.Run(1);
        Assert.False(hero.Geometry.ActiveSelf);
        Assert.All(hero.Weapons, w => Assert.False(w.isActive));
        // Seven seconds of waits and seven single steps (a wait may end a frame late, by rounding).
        var frames = 1 + FramesToFinish(g, intro);
        // 7 × 60 + 7 = 427 frames are expected, and up to 431 are accepted. The count includes the
        // one frame run before the helper took over.
        Assert.InRange(frames, 7 * 60 + 7, 7 * 60 + 7 + 4);
        Assert.True(hero.Geometry.ActiveSelf);
        Assert.True(tutorial.ActiveSelf);
        Assert.False(part1.ActiveSelf);
        Assert.True(part2.ActiveSelf);
        // Passes only when weapon 0 is active again, since the expression gives 0 for active and 1
        // for inactive.
        Assert.Equal(0, hero.Weapons[0].isActive ? 0 : 1);
        Assert.Equal(0f, hero.animator!.GetLayerWeight(Rapsheet.Figures.HumanoidPoseController.LAYER_SNEAK));
        // It never restarts, and it keeps saying it played.
        intro.Play();
        g.Run(2);
        Assert.True(intro.IsPlaying() && intro.IsFinished());
    }

    [Fact]
    public void The_death_outro_ends_about_four_seconds_after_it_starts()
    {
        var g = CoverGround.Open();
        var outro = g.World.ActiveScene.CreateEntity("OutroDead").AddComponent<Outro__Dead__Level2>();
        g.Run(1);
        // Four seconds are 240 frames, so the accepted span is 243 to 245, a few single steps
        // beyond the waits.
        Assert.InRange(FramesToFinish(g, outro), 4 * 60 + 3, 4 * 60 + 5);
    }

    [Fact]
    public void A_command_the_hero_does_not_know_changes_nothing()
    {
        var g = CoverGround.Open();
        var hero = g.Hero(Vector3.Zero);
        var (speed, hp, weapon, shown) = (hero.GetMoveSpeed(), hero.GetHP(), hero.CurrentWeaponIndex, hero.Geometry!.ActiveSelf);
        // Neither an unmatched name nor an empty one may throw or alter the hero. The known
        // command further down is the contrast: it switches the entity off and sets its health to
        // 0.
        hero.DoIt("intro_level2_Start");
        hero.DoIt("");
        Assert.Equal((speed, hp, weapon, shown), (hero.GetMoveSpeed(), hero.GetHP(), hero.CurrentWeaponIndex, hero.Geometry.ActiveSelf));
        Assert.True(hero.Entity.ActiveSelf);
        hero.DoIt(ShooterHero.OUTRO_LEVEL2_HERO_IN);
        Assert.False(hero.Entity.ActiveSelf);
        Assert.Equal(0, hero.GetHP());
    }

    [Fact]
    public void A_level_whose_intro_is_a_bare_cutscene_never_starts()
    {
        var world = TestWorld.Create();
        // The replacement has to be registered before Boot, which loads the level.
        world.Resources.Override("Levels/001", """
            { "name": "Level001", "components": [ { "type": "Level", "Intro": "$Intro" } ],
              "children": [
                { "name": "Floor", "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] },
                { "name": "Intro", "components": [ { "type": "Cutscene" } ] },
                { "template": "Fighters/ArenaHero", "name": "Hero" } ] }
            """);
        GameScenes.Boot(world, GameScenes.Game);
        world.Run(3);
        var level = world.FindFirst<Level>()!;
        // Ten seconds pass, yet the hero is not activated and the game clock stays at 0: the
        // level's start waits for its intro.
        world.Run(10 * 60);
        Assert.False(level.IsHeroActivated);
        Assert.Equal(0f, level.GetGameDuration());
    }
}
