/*
 * Checks when OnTriggerEnter is raised, on whom and in what order. The tests place or move
 * colliders, advance the world with Step, and read what HookRecorder components on the entities
 * have heard. Contacts are judged at steps, so a change of position between two steps shows only
 * in where the collider stands at the next one. A pair that stays in contact is not raised again;
 * a new call needs the contact to have been broken.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Well outside the volumes used here, whose half sizes are at most 2, so a collider put here
    /// has left them.
    /// </summary>
    private static readonly Vector3 Far = new(50, 0, 0);

    /// <summary>One frame of 0.02 s: exactly one physics step.</summary>
    private static void Step(PhysicsFixture f) => f.World.Run(1, 0.02f);

    [Fact]
    public void Entering_raises_once_on_every_component_of_both_entities_and_again_after_leaving()
    {
        var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2), trigger: true);
        var first = volume.Entity.AddComponent<HookRecorder>();
        var second = volume.Entity.AddComponent<HookRecorder>();
        var bullet = f.Sphere("Bullet", Far, 0.1f);
        var bulletSide = bullet.Entity.AddComponent<HookRecorder>();

        // A step with the bullet far away shows that nothing is raised without an overlap.
        Step(f);
        Assert.Empty(first.Entered);

        bullet.Transform.Position = new Vector3(0.9f, 0, 0);
        Step(f);
        Assert.Equal(new Collider[] { bullet }, first.Entered);
        Assert.Equal(new Collider[] { bullet }, second.Entered);
        Assert.Equal(new Collider[] { volume }, bulletSide.Entered);

        // Moving about inside raises nothing more.
        bullet.Transform.Position = new Vector3(-0.5f, 0.5f, 0);
        Step(f);
        Step(f);
        Assert.Single(first.Entered);

        bullet.Transform.Position = Far;
        // This step is needed for the world to see the bullet outside. Without it the bullet would
        // go from inside to inside, and the count would stay at 1.
        Step(f);
        bullet.Transform.Position = Vector3.Zero;
        Step(f);
        Assert.Equal(2, first.Entered.Count);
        Assert.Equal(2, bulletSide.Entered.Count);
    }

    /// <summary>
    /// In each row the shapes overlap in space, so the outcome depends on the kind and state of the
    /// two colliders. At least one must be a trigger, both must be enabled and active, and they
    /// must belong to different entities.
    /// </summary>
    [Theory]
    [InlineData("trigger-solid", true)]
    [InlineData("trigger-trigger", true)]
    [InlineData("trigger-mover", true)]
    [InlineData("solid-solid", false)]
    [InlineData("disabled trigger", false)]
    [InlineData("disabled partner", false)]
    [InlineData("disabled mover", false)]
    [InlineData("inactive partner", false)]
    [InlineData("inactive parent", false)]
    [InlineData("same entity", false)]
    public void Which_overlaps_count_as_contacts(string pair, bool raises)
    {
        var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, new Vector3(2), trigger: pair != "solid-solid");
        var aSide = a.Entity.AddComponent<HookRecorder>();
        Collider b = pair switch
        {
            "trigger-trigger" => f.Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true),
            "trigger-mover" or "disabled mover" => f.Mover("B", new Vector3(0.5f, -1, 0)),
            "same entity" => a.Entity.AddComponent<SphereCollider>(),
            _ => f.Box("B", new Vector3(0.5f, 0, 0), Vector3.One),
        };
        // On the same entity one recorder would hear both sides, so it is reused for both counts
        // instead of adding a second.
        var bSide = pair == "same entity" ? aSide : b.Entity.AddComponent<HookRecorder>();
        switch (pair)
        {
            case "disabled trigger": a.Enabled = false; break;
            case "disabled partner" or "disabled mover": b.Enabled = false; break;
            case "inactive partner": b.Entity.SetActive(false); break;
            case "inactive parent":
                // The parent sits at the origin without turn or scale, so joining it leaves B
                // where it was and only the inactive state matters.
                var parent = f.Entity("Parent", Vector3.Zero);
                b.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
        }

        // Two steps, so that a contact raised again at each step would count 2 and fail.
        Step(f);
        Step(f);
        Assert.Equal(raises ? 1 : 0, aSide.Entered.Count);
        Assert.Equal(raises ? 1 : 0, bSide.Entered.Count);
    }

    [Fact]
    public void A_collider_enabled_activated_or_created_between_steps_had_no_contact_before()
    {
        var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(4), trigger: true);
        var heard = volume.Entity.AddComponent<HookRecorder>();
        var toggled = f.Box("Toggled", Vector3.Zero, Vector3.One);
        var parent = f.Entity("Parent", Vector3.Zero);
        // The child is switched off and on through its parent below, which has to break the
        // contact just as disabling the collider itself does.
        var child = parent.Scene.CreateEntity("Child", parent.Transform).AddComponent<SphereCollider>();
        Step(f);
        Assert.Equal(new Collider[] { toggled, child }, heard.Entered);

        // Switched off and on again between two steps, while inside all along: a new contact.
        toggled.Enabled = false;
        toggled.Enabled = true;
        parent.SetActive(false);
        parent.SetActive(true);
        var created = f.Sphere("Created", new Vector3(1, 0, 0), 0.5f);
        Step(f);
        // Two calls from the first step, then three more: both colliders that were off for a
        // moment count as new, along with the one just created.
        Assert.Equal(new Collider[] { toggled, child, toggled, child, created }, heard.Entered);

        // Passing through between steps is not a contact: only the steps see positions.
        created.Transform.Position = Far;
        // Ends the contact of the created sphere first; otherwise staying silent below would prove
        // nothing about passing through.
        Step(f);
        created.Transform.Position = Vector3.Zero;
        created.Transform.Position = Far;
        Step(f);
        Assert.Equal(5, heard.Entered.Count);
    }

    [Fact]
    public void New_contacts_are_raised_in_creation_order_of_the_pair_earlier_collider_first()
    {
        var f = new PhysicsFixture();
        var log = new List<string>();
        // Destroying the first collider moves the last one into its place in the physics world's
        // lists, so the order must come from creation, not from where colliders happen to be kept.
        var gone = f.Box("Gone", Vector3.Zero, Vector3.One, trigger: true);
        var t1 = f.Box("T1", Vector3.Zero, Vector3.One, trigger: true);
        var s1 = f.Box("S1", Vector3.Zero, Vector3.One);
        var t2 = f.Box("T2", Vector3.Zero, Vector3.One, trigger: true);
        f.World.DestroyComponent(gone);
        // All recorders write to one list, which makes the order across entities visible.
        foreach (var c in new Collider[] { t1, s1, t2 }) c.Entity.AddComponent<HookRecorder>().Shared = log;

        Step(f);
        // The three pairs are sorted by their earlier collider and then by the later one: T1 with
        // S1, T1 with T2, S1 with T2. Within a pair the earlier collider hears first. S1 hears
        // too, although it is not a trigger.
        Assert.Equal(new[] { "T1<S1", "S1<T1", "T1<T2", "T2<T1", "S1<T2", "T2<S1" }, log);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_components_still_hear()
    {
        var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2), trigger: true);
        // Added before the recorder, so that it is called first; an exception that got out of it
        // would keep the recorder from hearing.
        volume.Entity.AddComponent<Thrower>();
        var after = volume.Entity.AddComponent<HookRecorder>();
        f.Sphere("Bullet", Vector3.Zero, 0.2f);

        // Capturing has to start before the step, since the error is logged while the step runs.
        using var capture = Log.Capture();
        Step(f);
        Assert.Single(after.Entered);
        // One contact and one failing component give exactly one error.
        Assert.Equal(1, capture.Count("OnTriggerEnter failed", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken handler");
    }
}
