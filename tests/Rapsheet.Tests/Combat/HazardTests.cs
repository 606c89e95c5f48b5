/*
 * Tests what hurts by place and time: shelters that burn and blow up, fire that ticks, and
 * explosions that strike once after a short delay. Damage values and burning times are set through
 * the arena's balance entries, so the expected health can be worked out by hand. Positions are
 * chosen just inside or outside a radius, and time is run in small steps to either side of the
 * moment something is due. Areas return to a pool when they end, so one test also compares a first
 * life with a second.
 */
using Rapsheet.Combat;
using Rapsheet.Engine.Audio;
using Rapsheet.Engine.Rendering;

namespace Rapsheet.Tests.Combat;

public class HazardTests
{
    /// <summary>
    /// Runs one frame after spawning, so the shelter has had its first update before a test hits
    /// it.
    /// </summary>
    private static Shelter Shelter(Arena arena, string template, Vector3 position)
    {
        var s = arena.Spawn(template, position).GetComponent<Shelter>()!;
        arena.Run(1);
        return s;
    }

    /// <summary>
    /// Counts explosions by how often the blast sound was started, which reveals a second one even
    /// when health and state look the same.
    /// </summary>
    private static int Blasts(Shelter s) => s.Entity.Transform.Find("Boom")!.Entity.GetComponent<AudioSource>()!.PlayCount;

    [Fact]
    public void A_shelter_burns_only_below_half_health_and_blows_up_once_at_nothing_left()
    {
        var arena = Arena.Open();
        var crates = Shelter(arena, "Shelters/CrateStack", Vector3.Zero);
        Assert.Equal(100, crates.GetHP());

        // 100 - 50 leaves exactly half, which does not burn yet; one more point, 49, does.
        crates.Hit(50);
        Assert.False(crates.IsFiring());
        Assert.False(crates.fire!.ActiveSelf);
        crates.Hit(1);
        Assert.True(crates.IsFiring());
        Assert.True(crates.fire.ActiveSelf);

        // 10 - 30 stops at 0 and does not go negative as a fighter's health does. The two hits
        // after it, one of them empty, must not set off another blast.
        crates.hp = 10;
        crates.Hit(30);
        Assert.Equal(0, crates.GetHP());
        Assert.True(crates.IsDead());
        crates.Hit(30);
        crates.Hit(0);
        Assert.Equal(0, crates.GetHP());
        Assert.Equal(1, Blasts(crates));
        Assert.False(crates.GetComponent<Rapsheet.Engine.Physics.MeshCollider>()!.Enabled);
        Assert.False(crates.HideAfterDeath!.ActiveSelf);
        Assert.True(crates.ShowAfterDeath!.ActiveSelf);
        Assert.False(crates.fire.ActiveSelf);
        Assert.True(crates.explosion!.IsPlaying);
        // The shake is looked for a frame after the blast. A missing shake component counts as no
        // shaking and fails the check.
        arena.Run(1);
        Assert.True(CameraShake.Find(arena.World)?.IsShaking ?? false);
    }

    [Fact]
    public void A_blown_shelter_sets_off_one_close_by_a_tenth_of_a_second_later_and_never_itself_again()
    {
        var arena = Arena.Open();
        // With a radius of 2, the second stack at 1.5 is in reach of the first. The far one is 6
        // from the first and 4.5 from the second, so neither blast touches it.
        var first = Shelter(arena, "Shelters/CrateStack", Vector3.Zero);
        var second = Shelter(arena, "Shelters/CrateStack", new Vector3(1.5f, 0, 0));
        var far = Shelter(arena, "Shelters/CrateStack", new Vector3(6f, 0, 0));
        foreach (var s in new[] { first, second, far })
        {
            s.RadiusDamage = 2;
            s.DamageAfterDeath = 100;
        }

        first.Hit(100);
        // Five frames at 60 a second are 0.083 seconds, still short of the tenth; the next 0.05
        // passes it.
        arena.Run(5);
        Assert.False(second.IsDead());
        arena.RunSeconds(0.05f);
        Assert.True(second.IsDead());
        // Gives the second blast time to reach back to the first, which is dead by then and must
        // not blow up again.
        arena.RunSeconds(0.5f);
        Assert.Equal(1, Blasts(first));
        Assert.Equal(1, Blasts(second));
        Assert.False(far.IsDead());
        Assert.Equal(100, far.GetHP());
    }

    [Fact]
    public void An_immortal_shelter_stops_bullets_unhurt_but_fires_and_explosions_destroy_it()
    {
        // One blast of 120 would leave the barrier 80 of its 200 health, so it takes the two
        // spawned below to destroy it.
        var arena = Arena.Open(arena: new Dictionary<string, string> { ["HeroGrenadeDamage"] = "120" });
        var barrier = Shelter(arena, "Shelters/ConcreteBarrier", new Vector3(0, 0, 6));
        Assert.True(barrier.IsImmortal);
        var officer = arena.Officer(new Vector3(0, 0, 0));
        officer.Enabled = false;
        var pistol = officer.Weapons[0];
        // The target stands at 20, behind the barrier at 6, so the bullet has to meet the barrier
        // on its way.
        pistol.Shot(arena.Dummy(new Vector3(0, 0, 20)));
        var bullet = pistol.GetBullets().Single().GetComponent<Bullet>()!;
        arena.RunSeconds(0.6f);
        Assert.Equal(200, barrier.GetHP());
        Assert.False(bullet.Entity.ActiveInHierarchy);
        Assert.NotNull(arena.World.FindFirst<BulletImpact>());

        arena.Spawn("Combat/ExplosionArea", new Vector3(1, 0, 6));
        arena.Spawn("Combat/ExplosionArea", new Vector3(-1, 0, 6));
        arena.RunSeconds(0.2f);
        Assert.True(barrier.IsDead());
    }

    /// <summary>
    /// Damage falls on each full second, so 3.5 seconds give three ticks: 100 - 3 * 10 = 70. The
    /// radius of 2 includes its edge.
    /// </summary>
    [Theory]
    // distance from the fire: ticks of damage taken
    [InlineData(0f, 3)]
    [InlineData(2f, 3)]
    [InlineData(2.001f, 0)]
    public void A_fire_of_three_and_a_half_seconds_hurts_three_times_out_to_its_radius(float distance, int ticks)
    {
        var arena = Arena.Open(arena: new Dictionary<string, string> { ["HeroCocktailFiringTime"] = "3.5", ["HeroCocktailFiringDamage"] = "10" });
        var inFight = arena.ShooterOfficer(new Vector3(distance, 0, 0));
        var idle = arena.ShooterOfficer(new Vector3(0, 0, distance));
        // Same distance as the other officer but not yet in the fight, so the fire must pass it
        // over.
        idle.isActivated = false;
        // Half a unit from the centre, and still unhurt at the end: the hero does not burn in this
        // fire.
        var hero = arena.Hero(new Vector3(-0.5f, 0, 0));
        var officer = arena.Officer(new Vector3(0.5f, 0, 0.5f));
        hero.Enabled = officer.Enabled = false;

        var fire = arena.Spawn("Combat/FireArea", Vector3.Zero);
        // Stops just before the end at 3.5 seconds, and the next step goes just beyond it.
        arena.RunSeconds(3.45f);
        Assert.True(fire.IsAlive);
        Assert.True(fire.Transform.Find("Crackle")!.Entity.GetComponent<AudioSource>()!.IsPlaying);
        arena.RunSeconds(0.15f);
        Assert.False(fire.IsAlive);
        Assert.Equal(100 - 10 * ticks, inFight.hp);
        Assert.Equal(100, idle.hp);
        Assert.Equal(150, hero.hp);
        // The arena's officers burn as well: a bottle thrown in an arena level hurts someone there.
        Assert.Equal(75 - 10 * 3, officer.hp);
    }

    [Fact]
    public void An_explosion_hurts_once_a_tenth_of_a_second_in_and_clears_after_ten_seconds()
    {
        var arena = Arena.Open(arena: new Dictionary<string, string> { ["HeroGrenadeDamage"] = "40" });
        // Near at 1.5 and the crates at 1.8 are caught by the blast, while 2.5 is out of reach.
        var near = arena.ShooterOfficer(new Vector3(1.5f, 0, 0));
        var away = arena.ShooterOfficer(new Vector3(2.5f, 0, 0));
        var crates = Shelter(arena, "Shelters/CrateStack", new Vector3(0, 0, 1.8f));

        var blast = arena.Spawn("Combat/ExplosionArea", Vector3.Zero);
        arena.Run(5);
        Assert.Equal(100, near.hp);
        arena.Run(3);
        Assert.Equal(60, near.hp);
        Assert.Equal(60, crates.GetHP());
        // With the eight frames before, this comes to a little over ten seconds. Health still at
        // 60 shows that the long life of the area brings no second strike.
        arena.RunSeconds(9.9f);
        Assert.Equal(60, near.hp);
        Assert.Equal(100, away.hp);
        Assert.False(blast.IsAlive);
    }

    [Theory]
    [InlineData("Combat/FireArea")]
    [InlineData("Combat/ExplosionArea")]
    public void A_drop_place_back_from_the_pool_lives_its_second_life_as_its_first(string path)
    {
        // Small damage keeps the officer alive through both lives: two fires of three ticks take
        // 60 of its 100 health. If it died in the second, the two records would differ for the
        // wrong reason.
        var arena = Arena.Open(arena: new Dictionary<string, string>
        {
            ["HeroCocktailFiringTime"] = "3.5",
            ["HeroCocktailFiringDamage"] = "10",
            ["HeroGrenadeDamage"] = "10",
        });
        var cop = arena.ShooterOfficer(Vector3.Zero);
        var template = arena.World.Templates.Get(path);
        var lives = new List<(int FirstHurt, int Hurt, int Frames)>();
        Entity? first = null;
        for (var life = 0; life < 2; life++)
        {
            var place = arena.World.ActiveScene.Spawn(template, Vector3.Zero, Quaternion.Identity);
            if (first == null) first = place;
            else Assert.Same(first, place);
            var hp = cop.hp;
            int frames = 0, firstHurt = -1;
            // Ends when the area is switched off. The cap of 720 frames, 12 seconds, lies beyond
            // the explosion's ten and keeps an area that never ends from hanging the test.
            for (; place.ActiveInHierarchy && frames < 60 * 12; frames++)
            {
                arena.Run(1);
                if (firstHurt < 0 && cop.hp < hp) firstHurt = frames;
            }
            lives.Add((firstHurt, hp - cop.hp, frames));
        }
        // Two lives that did no harm would also be equal, so the first must have hurt.
        Assert.True(lives[0].Hurt > 0);
        Assert.Equal(lives[0], lives[1]);
    }

    [Fact]
    public void Thrown_weapons_bring_down_arena_officers_and_each_one_down_counts_once()
    {
        var arena = Arena.Open(arena: new Dictionary<string, string>
        {
            ["HeroGrenadeDamage"] = "100",
            ["HeroCocktailFiringDamage"] = "30",
            ["HeroCocktailFiringTime"] = "5",
        });
        var stats = GameStatistics.Instance!;
        var before = stats.GetCopsKilled();
        var blasted = arena.Officer(new Vector3(1, 0, 0));
        var burnt = arena.Officer(new Vector3(0, 0, 1.5f));
        var far = arena.Officer(new Vector3(0, 0, 6));
        foreach (var o in new[] { blasted, burnt, far }) o.Enabled = false;

        // 1.5 from the first officer, which loses 100 of its 75 and falls, but about 3.2 from the
        // second, which is left whole for the fire.
        arena.Spawn("Combat/ExplosionArea", new Vector3(1, 0, -1.5f));
        arena.RunSeconds(0.2f);
        Assert.True(blasted.IsDead());
        Assert.Equal(75, burnt.hp);
        Assert.Equal(before + 1, stats.GetCopsKilled());

        // The fire goes on burning over the body as well: it falls once, and counts once.
        arena.Spawn("Combat/FireArea", new Vector3(0.5f, 0, 0.5f));
        // The second officer is 1.1 from the fire and goes 75, 45, 15, -15, so the third tick
        // brings it down.
        arena.RunSeconds(3.2f);
        Assert.True(burnt.IsDead());
        Assert.Equal(75, far.hp);
        // Lets the five-second fire burn out over both bodies before counting again.
        arena.RunSeconds(2f);
        Assert.Equal(before + 2, stats.GetCopsKilled());
        Assert.Equal(before + 2, arena.World.Prefs.GetInt(GameStatistics.STAT_COPS_KILLED));
    }
}
