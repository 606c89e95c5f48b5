/*
 * Checks that the text of a drive level file turns into a playable street, and that a faulty one
 * is refused with a message saying where. One small valid text serves as the base: it is built
 * once as it stands, then spoiled by a single replacement per case, so each expected message has
 * one cause. The last test leaves that text aside and builds the racing levels of the real table.
 */
using Rapsheet.Driving;
using Rapsheet.Engine.Templates;
using Rapsheet.Levels;
using Rapsheet.Tests.Content;

namespace Rapsheet.Tests.Driving;

/// <summary>Drive level files: a row of parameters over the street's templates, mistakes named by line and column.</summary>
public class DriveLevelFileTests
{
    // Line numbers below count from the first line of this text.
    private const string Good = """
        level drive
        theme uptown

        [street]
        stretch  Street/StretchUptown
        car      Cars/RacingHeroCar  lane left

        """;

    private static TemplateException? Error(string text) => LevelFiles.Error(text);

    [Fact]
    public void A_good_file_builds_the_street_the_car_in_its_lane_and_the_police()
    {
        var world = LevelFiles.With(Good);
        var root = world.ActiveScene.Instantiate(world.Templates.Get("Levels/900"));
        // The street and its pool are made over the frames before the car starts.
        Assert.True(world.RunUntil(() => world.FindFirst<City>() is { IsPoolMade: true }, 120));
        Assert.Equal("Level900", root.Name);
        var city = world.FindFirst<City>()!;
        Assert.Equal("Street/StretchUptown", city.CityPartTemplate!.Path);
        // The text has no line for traffic, so this is the fallback template.
        Assert.Equal(DriveLevelBuilder.DefaultTraffic, city.EnemyTemplate!.Path);
        Assert.Equal(City.PARTS_AT_START, city.PartsOnStreet.Count);
        // With the full count free, no traffic car has been put on the street yet.
        Assert.Equal(City.ENEMIES_COUNT, city.FreeCars);
        Assert.NotNull(city.PoliceCar1);
        Assert.NotNull(city.PoliceCar2);
        // "lane left" is the positive z side; the car starts at x = 0.
        Assert.Equal(new Vector3(0, 0, City.LANE_Z), world.FindFirst<RacingHero>()!.Transform.Position);
    }

    /// <summary>
    /// Columns count from 1 and point at the faulty word: "lane" starts at column 30 and the word
    /// after it at 35. A missing stretch has no word to point at, so its message carries no
    /// position.
    /// </summary>
    [Theory]
    [InlineData("stretch  Street/StretchUptown", "", "the [street] section names no stretch of street")]
    [InlineData("stretch  Street/StretchUptown", "stretch  Street/StretchUptowm", "line 5, column 10: no template 'Street/StretchUptowm'")]
    [InlineData("lane left", "lane middle", "line 6, column 35: a lane is 'left' or 'right', not 'middle'")]
    [InlineData("lane left", "left", "line 6, column 30: expected 'lane left' or 'lane right', not 'left'")]
    [InlineData("car      Cars/RacingHeroCar", "bus      Cars/RacingHeroCar", "line 6, column 1: unknown line 'bus'")]
    [InlineData("theme uptown", "theme upton", "line 2, column 7: no theme 'upton'")]
    [InlineData("[street]", "[road]", "line 4, column 1: unknown section [road]")]
    public void A_mistake_is_reported_with_its_line_and_column(string line, string mistake, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, so a case that no longer
        // matches the base text fails here, not as a missing error.
        Assert.Contains(line, Good);
        var error = Error(Good.Replace(line, mistake));
        Assert.NotNull(error);
        // Other problems may be reported alongside; one has to carry both the file's name and the
        // expected text.
        Assert.Contains(error!.Problems, p => p.StartsWith("Levels/900: ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>Every drive of the table builds, and its stretch of street is a street part full of random items.</summary>
    [Fact]
    public void Every_drive_of_the_table_builds_on_a_stretch_of_street()
    {
        var world = TestWorld.Booted();
        var drives = LevelsManager.Instance!.Table!.items.Where(l => l.Type == LevelSettings.LEVEL_TYPE.Racing).ToList();
        // The exact count also keeps the loop from passing on an empty list; adding or removing a
        // racing level means changing it.
        Assert.Equal(9, drives.Count);
        foreach (var drive in drives)
        {
            var level = world.ActiveScene.Instantiate(world.Templates.Get(drive.GetPath()));
            var city = level.GetComponentInChildren<City>()!;
            // The stretch is instantiated directly from the city's template, so no frames need to
            // run before its items are counted.
            var part = world.ActiveScene.Instantiate(city.CityPartTemplate!).GetComponent<CityPart>();
            Assert.NotNull(part);
            Assert.True(part!.Items.Count > 40, $"{city.CityPartTemplate!.Path} has {part.Items.Count} random items");
            // All drives share one world, so each is removed before the next is built.
            world.ActiveScene.Destroy(part.Entity);
            world.ActiveScene.Destroy(level);
        }
    }
}
