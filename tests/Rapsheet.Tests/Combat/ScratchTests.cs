/*
 * Prints measurements to the test output and asserts nothing, so these tests fail only when
 * something throws. One measures where the muzzle sits for each weapon and state of a disabled
 * hero and officer; the other leaves both enabled and logs how their fight goes. Read the output
 * to use them.
 */
using Rapsheet.Arena;
using Rapsheet.Combat;
using Xunit.Abstractions;

namespace Rapsheet.Tests.Combat;

public class ScratchTests
{
    private readonly ITestOutputHelper output;
    public ScratchTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Muzzles()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(new Vector3(0, 0, 0));
        var cop = arena.Officer(new Vector3(0, 0, 30), 180);
        // Disabled fighters do not act by themselves, so the state set below is not changed by
        // their own decisions.
        hero.Enabled = false; cop.Enabled = false;
        foreach (var (f, name) in new (Character, string)[] { (hero, "hero"), (cop, "cop") })
        {
            for (var w = 0; w < f.Weapons.Length; w++)
            {
                f.SetWeapon(w);
                foreach (var st in new[] { Character.STATE.FIRING, Character.STATE.RUNNING, Character.STATE.IDLE })
                {
                    f.ChangeState(st);
                    // Half a second lets the pose follow the new state before it is measured.
                    arena.Run(30);
                    // Converting to the fighter's own space removes its position and turn, so the
                    // hero and the officer, who faces the other way, give comparable numbers.
                    var local = f.Transform.InverseTransformPoint(f.Weapons[w].GetBulletPosition());
                    output.WriteLine($"{name} w{w} {st}: muzzle local {local} horiz {MathF.Sqrt(local.X*local.X+local.Z*local.Z):0.00}");
                }
            }
        }
        output.WriteLine($"hero hp {hero.hp} cop hp {cop.hp} log");
    }
}
public class ScratchTests2
{
    private readonly ITestOutputHelper output;
    public ScratchTests2(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Duel()
    {
        var arena = Arena.Open();
        var hero = arena.Hero(new Vector3(0, 0, 0));
        var cop = arena.Officer(new Vector3(0, 0, 6), 180);
        // Last seen health; a line is written only when either value differs from it.
        int h = hero.hp, c = cop.hp;
        output.WriteLine($"after start: cop hp {cop.hp} bullets {cop.Weapons[0].GetBullets().Count}");
        foreach (var b in cop.Weapons[0].GetBullets()) output.WriteLine($"  bullet at {b.Transform.Position} cop {cop.Transform.Position} hand {cop.Weapons[0].Transform.Position}");
        // Ten seconds of fight at 60 frames a second, with bullets listed only for the first six
        // frames.
        for (var i = 0; i < 600; i++)
        {
            arena.Run(1);
            if (i < 6) foreach (var b in cop.Weapons[0].GetBullets()) output.WriteLine($"  f{i} bullet at {b.Transform.Position} cop hp {cop.hp}");
            if (hero.hp != h || cop.hp != c)
            {
                output.WriteLine($"t={arena.Now:0.00} hero {hero.hp} cop {cop.hp} copState {cop.GetState()} heroState {hero.GetState()} copPos {cop.Transform.Position} heroPos {hero.Transform.Position}");
                h = hero.hp; c = cop.hp;
            }
        }
    }
}
