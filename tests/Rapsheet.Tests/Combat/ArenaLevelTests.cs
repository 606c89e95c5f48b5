/*
 * Boots the game scene with a small level of its own and follows a whole course of play: a fight
 * the hero loses, and a purchase that ends in a usable weapon button. The level is text put in
 * place of the game's data, as are the level table and, where asked, single balance values. These
 * replacements have to be made before the scene boots, because the boot reads them. After that the
 * tests reach the running game through its shared level, HUD and game instances.
 */
using Rapsheet.Arena;
using Rapsheet.Combat;
using Rapsheet.Engine.Devices;
using Rapsheet.Engine.Input;

namespace Rapsheet.Tests.Combat;

/// <summary>Arena levels played in the real game scene, with its HUD.</summary>
public class ArenaLevelTests
{
    /// <summary>
    /// COPS marks where officers are spliced in. It sits after the last child without a comma, so
    /// replacing it with nothing still gives valid JSON. The floor is 1 high and centred at -0.5,
    /// which puts its top at height 0.
    /// </summary>
    private const string Room = """
        { "name": "TestArena", "components": [ { "type": "Level" } ],
          "children": [
            { "name": "Floor", "position": [0, -0.5, 0], "scale": [40, 1, 40],
              "components": [ { "type": "BoxCollider" }, { "type": "MeshRenderer", "Color": "#2a2f3a" } ] },
            { "template": "Fighters/ArenaHero", "name": "Hero" }
            COPS
          ] }
        """;

    /// <summary>
    /// Begins with a comma because it continues the list of children after the hero. Both officers
    /// face the origin: from (5, 0, 3) a turn of 240 degrees looks along (-0.87, 0, -0.5).
    /// </summary>
    private const string Cops = """
        , { "template": "Fighters/PoliceOfficer", "name": "Cop1", "position": [0, 0, 6], "rotation": [0, 180, 0],
            "components": [ { "type": "ArcheroEnemy" } ] }
        , { "template": "Fighters/PoliceWoman", "name": "Cop2", "position": [5, 0, 3], "rotation": [0, 240, 0],
            "components": [ { "type": "ArcheroEnemy", "CurrentWeaponIndex": 1 } ] }
        """;

    /// <summary>A one-level table whose arena level is <paramref name="room"/>, played in the game scene.</summary>
    private static World Play(string room, bool shop, params (string, string)[] balance)
    {
        var world = TestWorld.Create();
        world.Resources.Override("Data/levels",
            "<Levels><items><LevelSettings><Location>1</Location><Chain>1</Chain><Level>1</Level><Alias>1</Alias><LevelType>1</LevelType><Difficult>0</Difficult>"
            + $"<IsFirstInChain>1</IsFirstInChain><IsLastInChain>1</IsLastInChain><WithoutAds>1</WithoutAds><WithoutShop>{(shop ? 0 : 1)}</WithoutShop>"
            + "</LevelSettings></items></Levels>");
        if (balance.Length > 0)
        {
            // Starts from the real balance file, so values not named keep what the game ships
            // with. A name must exist in that file; an unknown one finds no element and the
            // assignment throws.
            var xml = System.Xml.Linq.XDocument.Parse(world.Resources.LoadText("Data/balance_arena").Text);
            foreach (var (name, value) in balance) xml.Root!.Element(name)!.Value = value;
            world.Resources.Override("Data/balance_arena", xml.ToString());
        }
        world.Resources.Override("Levels/001", room);
        GameScenes.Boot(world, GameScenes.Game);
        world.Run(3);
        return world;
    }

    [Fact]
    public void A_hero_that_stands_still_in_view_of_the_police_dies_and_the_level_is_lost()
    {
        // With 60 health against 5000, the hero is sure to fall first even though it shoots back.
        var world = Play(Room.Replace("COPS", Cops), shop: false, ("HeroHP", "60"), ("EnemyHP", "5000"));
        var hero = world.FindFirst<ArcheroHero>()!;
        Assert.Equal(2, world.FindAll<ArcheroEnemy>().Count);
        Assert.NotNull(world.FindFirst<TemplatesManager>());
        // One bar for the hero and one for each of the two officers.
        Assert.Equal(3, world.FindAll<UI__HP>().Count);

        world.RunUntil(() => hero.IsDead(), 30, "the hero's death");
        Assert.True(Level.Instance!.IsEnded);
        Assert.DoesNotContain(world.FindAll<UI__HP>(), b => b.target == hero);
        world.RunUntil(() => UI.Instance!.gameOverPanel!.IsShown, 9, "the game-over panel");
        Assert.Equal(0, Level.Instance.EndResult);
        Assert.Equal(1, world.Prefs.GetInt(GameStatistics.STAT_LOSES));
        // The key may be missing when nothing was won, which counts as zero.
        Assert.Equal(0, world.Prefs.HasKey(GameStatistics.STAT_WINS) ? world.Prefs.GetInt(GameStatistics.STAT_WINS) : 0);
        var analytics = (JsonLinesAnalytics)world.Devices.Analytics;
        Assert.Single(analytics.Lines, l => l.Contains("\"hero_dead\""));
        Assert.NotNull(hero.GetBlood());
    }

    [Fact]
    public void A_weapon_bought_in_the_shop_gets_a_working_button_when_the_shop_closes()
    {
        var world = Play(Room.Replace("COPS", ""), shop: true);
        var hero = world.FindFirst<ArcheroHero>()!;
        var buttons = UI.Instance!.GetUIWeapons();
        Assert.True(UI.Instance.shopPanel!.IsShown);
        Assert.Null(hero.Weapons[2].GetUIWeapon());

        // The shop numbers its goods from one above the weapon index: item 3 fills slot 2. The
        // button is tied to the weapon only once the shop closes.
        Level.Instance!.OnBuy(3);    // the bottle
        world.Run(2);
        Assert.Equal(1, Game.Instance!.GetAvailableWeapons()[2]);
        UI.Instance.shopPanel.OnClose();
        world.Run(2);

        Assert.Same(buttons[2], hero.Weapons[2].GetUIWeapon());
        Assert.Equal(2, buttons[2].WeaponIndex);
        Assert.True(buttons[2].GetComponent<Rapsheet.Engine.Widgets.Button>()!.Interactable);
        // Slot 3 was not bought, so its button must stay dead and its weapon unbound.
        Assert.False(buttons[3].GetComponent<Rapsheet.Engine.Widgets.Button>()!.Interactable);
        Assert.Null(hero.Weapons[3].GetUIWeapon());
        // On a keyboard the digits press the buttons: 4 finds no bound weapon, 3 takes the bottle.
        world.Input.Next.Keys.Add(Key.Digit4);
        world.Run(1);
        // A frame with no key held separates the two presses.
        world.Input.Next.Keys.Clear();
        world.Run(1);
        Assert.NotEqual(2, hero.CurrentWeaponIndex);
        world.Input.Next.Keys.Add(Key.Digit3);
        world.Run(1);
        world.Input.Next.Keys.Clear();
        Assert.Equal(2, hero.CurrentWeaponIndex);
        Assert.True(hero.Weapons[2].Model!.ActiveSelf);
        // The border of the chosen weapon is opaque, and that of another is dimmed to 0.3.
        Assert.Equal(1f, buttons[2].Border!.Color.A);
        Assert.Equal(0.3f, buttons[0].Border!.Color.A, 0.001f);
    }
}
