/*
 * Damages a player store on disk and checks that the next start says it was restored, in a banner
 * that neither blocks the menu nor stays for good. The store is saved twice and then overwritten,
 * a world is booted on the reopened store, and the autoplay player starts a level while the banner
 * is up.
 */
using Rapsheet.Autoplay;

namespace Rapsheet.Tests.Flow;

public class StoreNoticeTests
{
    [Fact]
    public void A_restored_store_is_told_over_the_menu_without_getting_in_the_way_and_the_banner_goes_by_itself()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rapsheet-tests", Guid.NewGuid().ToString("N"));
        var first = PrefsStore.Open(dir, Const.IsStoredValueInRange);
        first.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 0);
        first.Save();
        first.Flush();
        first.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 3);
        first.Save();
        first.Dispose();
        // The header announces one value but no value line follows, so this file cannot be read as
        // a full store and Open has to fall back on an earlier save.
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), "# Rapsheet player store, format 2: 1 values, check 00");
        using var log = Log.Capture();
        var prefs = PrefsStore.Open(dir, Const.IsStoredValueInRange);

        var world = TestWorld.Booted(prefs);
        var notice = world.FindFirst<StoreNotice>();
        Assert.NotNull(notice);
        Assert.Contains("restored", notice!.Text);
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);

        // The player (here the autoplay one) presses play beneath it, and it stays up across the load.
        var player = new AutoPlayer(_ => { });
        // 120 frames are 2 s at 60 frames a second, time enough for the player to press play and
        // for the game scene to load.
        for (var i = 0; i < 120; i++)
        {
            player.BeforeFrame(world);
            world.Tick(TestWorld.Frame);
        }
        Assert.Equal(GameScenes.Game, world.ActiveScene.Name);
        Assert.NotNull(world.FindFirst<StoreNotice>());
        // These frames come on top of the 120 already run, so the banner's whole time has passed
        // by the end.
        world.Run((int)(StoreNotice.ShownSeconds * 60));
        Assert.Null(world.FindFirst<StoreNotice>());
        // A store that needed no restoring brings up no banner.
        Assert.Null(TestWorld.Booted(PrefsStore.InMemory()).FindFirst<StoreNotice>());
    }
}
