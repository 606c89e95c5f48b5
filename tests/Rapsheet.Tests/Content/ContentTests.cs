/*
 * Checks the shipped content as a whole: that each listed file becomes a template, and that the
 * campaign table keeps its rules on chains, ads, shops and driving difficulty.
 */
namespace Rapsheet.Tests.Content;

public class ContentTests
{
    [Fact]
    public void Every_content_file_loads_and_resolves()
    {
        var world = TestWorld.Create();
        var problems = new List<string>();
        var count = 0;
        foreach (var path in world.Resources.List(""))
        {
            count++;
            // Problems are gathered over the whole list, so one run names the faults of several
            // files and not just the first.
            if (!world.Templates.TryGet(path, out _, out var error)) problems.AddRange(error!.Problems);
        }
        // Without this floor an empty listing would pass, since no files means no problems.
        Assert.True(count > 30, $"only {count} content files were found");
        Assert.Empty(problems);
    }

    [Fact]
    public void The_campaign_is_thirty_levels_in_three_districts_of_mixed_chains()
    {
        var world = TestWorld.Booted();
        var levels = LevelsManager.Instance!.Table!.items;
        Assert.Equal(30, levels.Length);
        // Distinct keeps the order of first appearance, so the districts must also begin in the
        // order 1, 2, 3.
        Assert.Equal(new[] { 1, 2, 3 }, levels.Select(l => l.Location).Distinct());
        Assert.Equal((int)LevelSettings.LEVEL_TYPE.Shooter, levels[1].LevelType);
        // Chains are keyed together with their district, so a chain number may be used again in
        // another one. Groups keep the table's order, which makes the first and last entries below
        // the chain's real ends.
        var chains = levels.GroupBy(l => (l.Location, l.Chain)).ToList();
        foreach (var chain in chains)
        {
            var list = chain.ToList();
            Assert.InRange(list.Count, 2, 4);
            Assert.Equal(1, list[^1].IsLastInChain);
            Assert.All(list.SkipLast(1), l => Assert.Equal(0, l.IsLastInChain));
            Assert.Equal(1, list[0].IsFirstInChain);
            Assert.True(list.Select(l => l.LevelType).Distinct().Count() > 1, $"chain {chain.Key} has one level type");
        }
        Assert.All(levels.Where(l => l.WithoutAds == 1), l => Assert.Equal(1, l.IsLastInChain));
        // Boosts serve a fighter: no shop opens before a drive.
        Assert.All(levels.Where(l => l.LevelType == 3 && l.IsFirstInChain == 1), l => Assert.Equal(1, l.WithoutShop));
        var driving = levels.Where(l => l.LevelType == 3).Select(l => l.Difficult).ToList();
        // Difficulty may stay level but never drop, and must end higher than it began: 1, 1, 2
        // passes, 1, 1, 1 does not.
        Assert.True(driving.SequenceEqual(driving.Order()) && driving[^1] > driving[0], "driving difficulty must rise");
        foreach (var l in levels) Assert.True(world.Resources.Exists(l.GetPath()), $"{l.GetPath()} is missing");
    }
}
