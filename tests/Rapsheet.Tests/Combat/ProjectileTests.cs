/*
 * Checks Bullet and ThrowBullet by flying them in an Arena whose clock moves only when a test runs
 * it, so results depend on frames and not on real time. The pistol tests mostly go through Fire,
 * which places a projectile by hand and so controls its start and speed; the lifetime test shoots
 * through the weapon and the pool test spawns from the template. Fighters that only lend a weapon
 * are disabled so that they add no shots of their own. Positions are compared through
 * Vector3Tolerance, because stepped movement does not land on exact numbers.
 */
using Rapsheet.Combat;

namespace Rapsheet.Tests.Combat;

/// <summary>A target crouching behind cover.</summary>
public class CrouchingTarget : Character
{
    /// <summary>
    /// This one override sends the shot to the low aim point; a dummy target in the same place is
    /// aimed at level with the start.
    /// </summary>
    public override bool IsOpen() => false;
}

public class ProjectileTests
{
    /// <summary>A pistol projectile fired by an officer's pistol from <paramref name="from"/> at <paramref name="target"/> with <paramref name="speed"/>.</summary>
    private static Bullet Fire(Arena arena, Character target, Vector3 from, float speed)
    {
        // The officer only supplies the weapon that owns the bullet. It stands far from the line
        // of flight and is disabled, so it neither gets hit nor fires. Damage is fixed at 10, the
        // figure the hurt tests count with.
        var officer = arena.Officer(new Vector3(-30, 0, -30));
        officer.Enabled = false;
        var e = arena.Spawn("Combat/PistolBullet", from);
        var bullet = e.GetComponent<Bullet>()!;
        bullet.Shot(officer.Weapons[0], target, 10, speed);
        return bullet;
    }

    /// <summary>
    /// The speed argument is a rate per whole flight, not units a second: at speed 4 both 10 and 40
    /// units take 1/4 s, so the bullet really moves at 40 or 160 units a second.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    public void A_straight_shot_reaches_its_aim_point_in_one_over_its_speed_seconds_however_far(float distance)
    {
        var arena = Arena.Open();
        var target = arena.Dummy(new Vector3(distance, 0, 0));
        var bullet = Fire(arena, target, new Vector3(0, 1.5f, 0), 4);
        arena.Run(15);   // a quarter of a second
        var p = bullet.Transform.Position;
        // The tolerance grows with the distance, 0.02 at 10 units and 0.08 at 40, since a longer
        // flight covers more ground in each frame.
        Assert.Equal(distance, p.X, distance * 0.002f);
        Assert.Equal(1.5f, p.Y, 1e-4f);
        Assert.Equal(0f, p.Z, 1e-4f);
    }

    [Fact]
    public void A_shot_at_a_fighter_in_cover_aims_at_a_third_of_its_own_height()
    {
        var arena = Arena.Open();
        var e = arena.World.ActiveScene.CreateEntity("Crouching");
        e.Transform.Position = new Vector3(0, 0, 12);
        var target = e.AddComponent<CrouchingTarget>();
        // Speed 2 means half a second of flight, which is the 30 frames run below. The start
        // height of 1.5 divided by three gives the expected 0.5.
        var bullet = Fire(arena, target, new Vector3(0, 1.5f, 0), 2);
        arena.Run(30);
        Assert.Equal(new Vector3(0, 0.5f, 12), bullet.Transform.Position, new Vector3Tolerance(0.02f));
    }

    [Fact]
    public void A_shot_that_hits_nothing_ends_after_two_seconds_and_leaves_its_weapons_list()
    {
        var arena = Arena.Open();
        var officer = arena.Officer(new Vector3(0, 0, 0));
        officer.Enabled = false;
        var pistol = officer.Weapons[0];
        pistol.Shot(arena.Dummy(new Vector3(0, 0, 60)));
        // The bullet is taken from the list now, because the list is empty once the flight ends
        // and the test still has to look at it then.
        var bullet = pistol.GetBullets().Single();
        // The two runs bracket the limit: still flying at 1.95 s, gone at 2.05 s.
        arena.RunSeconds(1.95f);
        Assert.True(bullet.ActiveInHierarchy);
        arena.RunSeconds(0.1f);
        // Ended: out of play, back in the scene's pool.
        Assert.False(bullet.ActiveInHierarchy);
        Assert.Empty(pistol.GetBullets());
    }

    [Fact]
    public void A_shot_too_fast_for_a_thin_person_still_leaves_its_mark_where_it_went_in_and_stops_there()
    {
        var arena = Arena.Open();
        var thin = arena.World.ActiveScene.CreateEntity("Thin");
        thin.Tag = Const.TAG_HUMAN;
        thin.Transform.Position = new Vector3(20, 1, 0);
        // The box is 0.05 thick around x = 20, so its near face is at 19.975, where the mark is
        // expected. One frame's step of about 2.7 units can jump right over it, so looking only at
        // the bullet's position after each frame would miss the hit.
        thin.AddComponent<Rapsheet.Engine.Physics.BoxCollider>().Size = new Vector3(0.05f, 2, 2);
        var target = arena.Dummy(new Vector3(40, 0, 0));
        var bullet = Fire(arena, target, new Vector3(0, 1.5f, 0), 4);   // 160 units a second: 2.7 a frame

        // The aim point would be reached after 0.25 s, so by 0.3 s a bullet that missed the thin
        // box would be well past x = 20.
        arena.RunSeconds(0.3f);
        var impact = arena.World.FindFirst<BulletImpact>();
        Assert.NotNull(impact);
        Assert.Equal("ImpactFlesh", impact!.Entity.Name);
        Assert.Equal(new Vector3(19.975f, 1.5f, 0), impact.Transform.Position, new Vector3Tolerance(0.01f));
        // The mark faces back along -x, toward where the shot came from.
        Assert.Equal(-1f, impact.Transform.Forward.X, 1e-3f);
        Assert.Equal(19.975f, bullet.Transform.Position.X, 0.01f);
        Assert.Equal(0f, bullet.moveSpeed);
        Assert.False(bullet.Body!.ActiveSelf);
    }

    [Theory]
    // what the shot meets first on its way along +x, then the damage taken by officer a, officer b and the crates
    [InlineData("officer", 10, 0, 0)]
    [InlineData("crates", 0, 0, 10)]
    [InlineData("wall", 0, 0, 0)]
    public void One_projectile_hurts_once_and_a_stopped_one_hurts_nobody_else(string first, int aTakes, int bTakes, int cratesTake)
    {
        // Officer a stands at x = 10 and the crates or wall at x = 6, all on the line to the dummy
        // at x = 12. The obstacle is therefore met first when there is one, and a must then lose
        // nothing.
        var arena = Arena.Open();
        // No hero in the scene: the officers see nobody and stand still, yet take what hits them.
        var a = arena.Officer(new Vector3(10, 0, 0), yaw: 90);
        var b = arena.Officer(new Vector3(-20, 0, 20), yaw: 90);
        Shelter? crates = null;
        switch (first)
        {
            case "crates": crates = arena.Spawn("Shelters/CrateStack", new Vector3(6, 0, 0), yaw: 90).GetComponent<Shelter>(); break;
            case "wall": arena.Wall(new Vector3(6, 1.5f, 0), new Vector3(0.3f, 3, 3)); break;
        }
        arena.Run(1);
        var bullet = Fire(arena, arena.Dummy(new Vector3(12, 0, 0)), new Vector3(0, 1.5f, 0), 1);   // 12 units a second
        // Waiting for the stop rather than a fixed time suits all three cases, since the hit at x
        // = 6 comes after about 0.5 s and the one at x = 10 after about 0.8 s.
        arena.World.RunUntil(() => bullet.moveSpeed == 0, 1.5f, "the stop");
        // Where the stopped projectile lingers, another officer steps into it.
        b.Transform.Position = MathX.Flat(bullet.Transform.Position);
        arena.Run(4);

        // The projectile must still exist here, or b's unharmed state would prove nothing about a
        // stopped one.
        Assert.True(bullet.Entity.IsAlive);
        Assert.Equal(aTakes, a.HP_MAX - a.hp);
        Assert.Equal(bTakes, b.HP_MAX - b.hp);
        Assert.Equal(cratesTake, crates != null ? crates.HP_MAX - crates.GetHP() : 0);
    }

    [Fact]
    public void A_projectile_back_from_the_pool_flies_shows_its_tracer_and_hurts_again()
    {
        var arena = Arena.Open();
        var officer = arena.Officer(new Vector3(-30, 0, -30));
        officer.Enabled = false;
        // No hero in the scene: the officer sees nobody and stands still, yet takes what hits it.
        var victim = arena.Officer(new Vector3(0, 0, 8), yaw: 90);
        arena.Run(1);
        var template = arena.World.Templates.Get("Combat/PistolBullet");
        Bullet Shoot()
        {
            // Both shots spawn from the same template in the same scene, which lets the second
            // spawn take back the entity the first one returned to the pool.
            var bullet = arena.World.ActiveScene.Spawn(template, new Vector3(0, 1.5f, 0), Quaternion.Identity).GetComponent<Bullet>()!;
            bullet.Shot(officer.Weapons[0], victim, 10, 2);
            return bullet;
        }

        // The first life ends on the victim: spent, stopped, its tracer hidden, back in the pool.
        var first = Shoot();
        // At speed 2 the hit comes within half a second, so the bullet has ended because of the
        // hit and not because of its two-second limit.
        arena.RunSeconds(1f);
        Assert.Equal(10, victim.HP_MAX - victim.hp);
        Assert.False(first.Entity.ActiveInHierarchy);

        var second = Shoot();
        Assert.Same(first, second);
        Assert.True(second.Body!.ActiveInHierarchy);
        // A reused bullet must forget whom it hurt in its earlier life, or the same victim could
        // not be hit twice.
        Assert.True(second.CanHurt(victim.Entity));
        arena.RunSeconds(1f);
        // Damage adds up over both lives, 10 + 10, with no healing in between.
        Assert.Equal(20, victim.HP_MAX - victim.hp);
    }

    [Fact]
    public void The_throw_over_ten_units_of_level_ground_has_the_documented_speed_and_time()
    {
        // For level ground v² = g·x / sin(2·angle): 9.8 · 10 / sin 80° = 99.5, so v = 9.976. The
        // flat part is v · cos 40° = 7.642, and 10 / 7.642 gives 1.309 s.
        var (v, vx, _, t) = ThrowBullet.Arc(10, 0, 40, 9.8f);
        Assert.Equal(9.976f, v, 0.001f);
        Assert.Equal(7.642f, vx, 0.001f);
        Assert.Equal(1.309f, t, 0.001f);
        // A throw of zero length has no arc and yields NaN for the time, which a caller has to
        // expect.
        Assert.True(float.IsNaN(ThrowBullet.Arc(0, 0, 40, 9.8f).T));
    }

    [Fact]
    public void A_thrown_bottle_lands_on_the_target_spot_and_leaves_a_fire_there()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(Vector3.Zero);
        hero.Enabled = false;
        var target = arena.Dummy(new Vector3(3, 0, 8));
        var bottle = arena.Spawn("Combat/MolotovBottle", new Vector3(0.3f, 1.5f, 0.75f));
        var thrown = bottle.GetComponent<ThrowBullet>()!;
        thrown.Shot(hero.Weapons[2], target, 15, 1);
        // Flight time follows from the arc, so the test waits for the landing itself, with 3 s as
        // the upper limit.
        arena.World.RunUntil(() => thrown.IsLanded(), 3, "the landing");

        var fire = arena.World.FindFirst<FirePlace>();
        Assert.NotNull(fire);
        Assert.Equal(new Vector3(3, 0, 8), fire!.Transform.Position, new Vector3Tolerance(0.15f));
        Assert.InRange(bottle.Transform.Position.Y, -0.2f, 0.1f);
        Assert.False(thrown.Body!.ActiveSelf);
        Assert.Equal(1, thrown.audioObject!.audioSources[0].PlayCount);
        arena.RunSeconds(1.1f);
        // About a second after landing the bottle's entity is destroyed, though its body was
        // already hidden when it landed.
        Assert.False(bottle.IsAlive);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
public sealed class Vector3Tolerance : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive and applies to each axis alone, so a point off on all three axes may
    /// be further away in a straight line than this value.
    /// </summary>
    private readonly float tolerance;
    public Vector3Tolerance(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Equal items must share a hash code. Nearness is no basis for buckets, since a may be near b
    /// and b near c while a and c are not, so one constant serves for every vector.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
