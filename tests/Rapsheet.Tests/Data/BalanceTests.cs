/*
 * Checks how the two shipped balance tables become BalanceSettings records and which record
 * BalanceManager hands out for a level type. Some tests start a world and ask the manager; others
 * call Parse on text from Shipped, often altered first, so that a single change to the file can be
 * judged by itself. Tests that examine the log open the capture before the table is read, because
 * the warnings and errors arise during reading.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Rapsheet.Tests.Services;

namespace Rapsheet.Tests.Data;

public class BalanceTests
{
    private static readonly Resources Content = new(Resources.DefaultRoot);

    private static TextResource Shipped(string path) => Content.LoadText(path);

    /// <summary>
    /// Pairs any text with the path of a shipped table, so altered text is still reported under
    /// that table's name.
    /// </summary>
    private static BalanceSettings Parse(string path, string text) => XmlTable.Parse<BalanceSettings>(new TextResource(path, text));

    /// <summary>
    /// Found by reflection, so a public field added to BalanceSettings joins the field-by-field
    /// comparison without a change here.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields() => typeof(BalanceSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// A null expectation means that no record exists for the type. For 3 and 0, Get must return
    /// null rather than throw or fall back to one of the two tables.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, null)]
    [InlineData(0, null)]
    public void Get_hands_out_the_record_of_the_level_type(int levelType, int? recordFromFileOfType)
    {
        TestWorld.Create().IntoGame();
        var record = BalanceManager.Instance!.Get(new LevelSettings { LevelType = levelType });
        Assert.Equal(recordFromFileOfType, record?.LevelType);
    }

    [Fact]
    public void Records_are_absent_until_Init()
    {
        var world = TestWorld.Create();
        var manager = world.ActiveScene.CreateEntity("Balance").AddComponent<BalanceManager>();
        // Both files are assigned before Init, which is the step that turns them into records.
        // Until then Get answers null without throwing.
        manager.ArcheroSettingsFile = Shipped("Data/balance_arena");
        manager.ShooterSettingsFile = Shipped("Data/balance_shooter");
        Assert.Null(manager.Get(new LevelSettings { LevelType = 1 }));
        manager.Init();
        Assert.NotNull(manager.Get(new LevelSettings { LevelType = 1 }));
    }

    [Fact]
    public void A_chain_element_spelt_with_a_Latin_C_leaves_the_chain_at_0_with_a_warning_and_every_other_field_is_read()
    {
        var text = Shipped("Data/balance_arena").Text;
        // The two spellings look alike: the tags searched for start with the Cyrillic letter Es,
        // the replacements with a Latin C. If the search text is retyped in Latin letters, Replace
        // changes nothing and the test fails, since the chain is then read as 1.
        var mangled = text.Replace("<Сhain>", "<Chain>").Replace("</Сhain>", "</Chain>");
        using var log = Log.Capture();
        var original = Parse("Data/balance_arena", text);
        var read = Parse("Data/balance_arena", mangled);
        foreach (var f in Fields())
        {
            // The shipped chain is 1, and the mangled one stays at the int default of 0. This
            // field is the single allowed difference.
            if (f.Name == nameof(BalanceSettings.Сhain)) Assert.Equal((1, 0), ((int)f.GetValue(original)!, (int)f.GetValue(read)!));
            else Assert.True(Equals(f.GetValue(original), f.GetValue(read)), $"{f.Name} was not read");
        }
        // One misspelling gives two warnings: the Latin element is unknown and ignored, and the
        // Cyrillic field it should have filled is missing.
        Assert.Contains(log.Warnings, w => w.Contains("Data/balance_arena") && w.Contains("<Chain>") && w.Contains("ignored"));
        Assert.Contains(log.Warnings, w => w.Contains("<Сhain> is missing"));
    }

    [Fact]
    public void Numbers_read_and_print_the_same_under_a_comma_decimal_culture()
    {
        // The culture belongs to the running thread, so it is saved here and put back in the
        // finally block even when an assertion fails. Otherwise later tests on this thread could
        // run under German formats.
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // German uses the comma as decimal sign and the dot for grouping. A culture-dependent
            // parse would read 0.45 as 45, and a culture-dependent print would write 4,5 for the
            // hero's speed.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("de-DE");
            var record = Parse("Data/balance_arena", Shipped("Data/balance_arena").Text);
            Assert.Equal(0.45f, record.HeroPistolDelay);
            Assert.Equal(2.5f, record.EnemySpeed);
            var text = record.ToString();
            Assert.StartsWith("\n ***** BALANCE *****\n Location=1\n Сhain=1\n Level=1\n LevelType=1\n\n * HERO *\n HeroHP=150\n HeroSpeed=4.5", text);
            Assert.Contains("\n HeroPistolDelay=0.45", text);
            // Reload times, thrown weapons and the pain threshold are not part of the dump.
            Assert.DoesNotContain("RechargeTime", text);
            Assert.DoesNotContain("Cocktail", text);
            Assert.DoesNotContain("Grenade", text);
            Assert.DoesNotContain("DamageToPain", text);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }
    }

    [Theory]
    [InlineData("cut-off file")]
    [InlineData("word for a number")]
    public void A_damaged_balance_file_fails_Init_and_the_level_shows_the_error_instead(string damage)
    {
        var text = Shipped("Data/balance_shooter").Text;
        // Half the text leaves elements unclosed, so the XML itself is broken; the other case is
        // well-formed XML with a word where a number belongs. The replacement needs the shipped
        // EnemyHP to be exactly 60, or the file stays undamaged and the test fails.
        var damaged = damage == "cut-off file" ? text[..(text.Length / 2)] : text.Replace("<EnemyHP>60</EnemyHP>", "<EnemyHP>sixty</EnemyHP>");
        var prefs = PrefsStore.InMemory();
        prefs.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 3);
        var world = TestWorld.Create(prefs);
        // The override must be in place before IntoGame, which loads the tables.
        world.Resources.Override("Data/balance_shooter", damaged);

        using var log = Log.Capture();
        world.IntoGame();

        var screen = world.FindFirst<ErrorScreen>();
        Assert.NotNull(screen);
        Assert.Contains("Data/balance_shooter: line ", screen!.Details);
        // Stored index 3 stands for the fourth level, so Level004 is the entity that would exist
        // had the level been built despite the error.
        Assert.Null(world.FindEntity("Level004"));
        // Assert.All passes on an empty list, so the NotEmpty check after it is what proves that
        // an error was logged.
        Assert.All(log.Errors, e => Assert.Contains("Data/balance_shooter", e));
        Assert.NotEmpty(log.Errors);
        Assert.Equal(3, prefs.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));

        // Calling Init directly shows the exception itself, with the path of the failing table;
        // during the normal start the same failure ends up on the error screen.
        var thrown = Assert.Throws<DataTableException>(() => BalanceManager.Instance!.Init());
        Assert.Equal("Data/balance_shooter", thrown.ResourcePath);
    }

    [Theory]
    [InlineData("Data/balance_arena", 1)]
    [InlineData("Data/balance_shooter", 2)]
    public void The_shipped_tables_make_playable_numbers(string path, int levelType)
    {
        var b = Parse(path, Shipped(path).Text);
        Assert.Equal(levelType, b.LevelType);
        Assert.True(b.HeroHP > 0 && b.EnemyHP > 0 && b.HeroSpeed > 0 && b.EnemySpeed > 0);
        // A straight shot reaches its aim point in 1 / speed seconds and dies after 2 s.
        foreach (var speed in new[] { b.HeroPistolBulletSpeed, b.HeroRifleBulletSpeed, b.EnemyPistolBulletSpeed, b.EnemyRifleBulletSpeed })
            Assert.True(speed > 0.5f, $"{path}: a bullet speed of {speed} dies before reaching its aim point");
        // Each weapon is checked as a pair of damage and delay. Zero damage could never hurt, and
        // a zero delay would leave no time between shots.
        foreach (var (damage, delay) in new[] { (b.HeroPistolDamage, b.HeroPistolDelay), (b.HeroRifleDamage, b.HeroRifleDelay), (b.EnemyPistolDamage, b.EnemyPistolDelay), (b.EnemyRifleDamage, b.EnemyRifleDelay) })
            Assert.True(damage > 0 && delay > 0);
        // A magazine that runs dry must refill.
        foreach (var (size, recharge) in new[] { (b.HeroRifleSize, b.HeroRifleRechargeTime), (b.EnemyPistolSize, b.EnemyPistolRechargeTime), (b.EnemyRifleSize, b.EnemyRifleRechargeTime), (b.HeroCocktailSize, b.HeroCocktailRechargeTime), (b.HeroGrenadeSize, b.HeroGrenadeRechargeTime) })
            Assert.True(size == 0 || recharge > 0);
    }
}
