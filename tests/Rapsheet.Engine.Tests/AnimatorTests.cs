/*
 * Checks how an Animator and its AnimationController work together: parameters and layer weights,
 * rebinding, and advancing time. Make builds a fresh world with a single entity carrying both, so
 * the tests share no state. The controller is a probe that declares known defaults and records the
 * calls it gets, which lets a test read the animator's effect on it.
 */
using Rapsheet.Engine.Animation;

namespace Rapsheet.Engine.Tests;

public class AnimatorTests
{
    /// <summary>A controller that declares a few parameters and layers and records what it is asked.</summary>
    private sealed class Probe : AnimationController
    {
        public int Resets;
        /// <summary>
        /// Starts at -1, which no test passes as a time, so an evaluation with 0 seconds can be
        /// told from none at all.
        /// </summary>
        public float Evaluated = -1;
        public override IReadOnlyList<AnimatorParameter> Parameters { get; } = new[]
        {
            new AnimatorParameter("idle", AnimatorParameterType.Bool, 1),
            new AnimatorParameter("count", AnimatorParameterType.Int, 3),
            new AnimatorParameter("go", AnimatorParameterType.Trigger),
        };
        public override int LayerCount => 3;
        /// <summary>
        /// Layer 2 defaults to 0.5, neither 0 nor 1, so a restored default cannot be mistaken for
        /// an empty or full weight.
        /// </summary>
        public override float DefaultLayerWeight(int layer) => layer == 0 ? 1 : layer == 2 ? 0.5f : 0;
        protected override void OnBind() { }
        protected internal override void ResetToDefault() => Resets++;
        protected internal override void Evaluate(float seconds) => Evaluated = seconds;
    }

    private static (World, Animator, Probe) Make()
    {
        var world = new World();
        var e = world.ActiveScene.CreateEntity("Figure");
        var probe = e.AddComponent<Probe>();
        var animator = e.AddComponent<Animator>();
        return (world, animator, probe);
    }

    [Fact]
    public void Parameters_and_layers_keep_their_values_and_ignore_what_the_controller_does_not_declare()
    {
        var (_, a, _) = Make();
        Assert.True(a.GetBool("idle"));
        Assert.Equal(3, a.GetInteger("count"));
        a.SetBool("idle", false);
        a.SetInteger("count", 5);
        a.SetTrigger("go");
        a.SetBool("no_such", true);
        a.SetInteger("idle", 7);            // wrong kind: ignored
        a.SetLayerWeight(1, 1);
        a.SetLayerWeight(2, 2);             // clamped
        a.SetLayerWeight(9, 1);             // no such layer: ignored
        Assert.False(a.GetBool("idle"));
        Assert.Equal(5, a.GetInteger("count"));
        Assert.True(a.IsTriggerSet("go"));
        Assert.False(a.GetBool("no_such"));
        Assert.False(a.HasParameter("no_such"));
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.Equal(1f, a.GetLayerWeight(2));
        Assert.Equal(0f, a.GetLayerWeight(9));
        Assert.Equal(3, a.LayerCount);
    }

    [Fact]
    public void Rebind_restores_defaults_and_a_consumed_trigger_is_gone()
    {
        var (_, a, probe) = Make();
        a.SetBool("idle", false);
        a.SetInteger("count", 9);
        a.SetLayerWeight(2, 0);
        a.SetTrigger("go");
        // Consuming reports whether the trigger was set and clears it, so the second call gets
        // false.
        Assert.True(a.ConsumeTrigger(a.SlotOf("go")));
        Assert.False(a.ConsumeTrigger(a.SlotOf("go")));
        // Set again so that Rebind has a pending trigger to clear.
        a.SetTrigger("go");
        // Only the difference is compared, so resets made before this point do not matter.
        var resetsBefore = probe.Resets;
        a.Rebind();
        Assert.True(a.GetBool("idle"));
        Assert.Equal(3, a.GetInteger("count"));
        Assert.False(a.IsTriggerSet("go"));
        Assert.Equal(0.5f, a.GetLayerWeight(2));
        Assert.Equal(resetsBefore + 1, probe.Resets);
    }

    [Fact]
    public void It_advances_by_the_frame_time_only_while_enabled_and_Advance_0_evaluates_at_once()
    {
        var (world, a, probe) = Make();
        world.Tick(0.05f);
        Assert.Equal(0.05f, probe.Evaluated, 4);
        a.Enabled = false;
        // Back to the marker, or the 0.05 left by the first tick would hide whether the disabled
        // animator evaluated.
        probe.Evaluated = -1;
        world.Tick(0.05f);
        Assert.Equal(-1, probe.Evaluated);
        // The animator is still disabled here: a direct Advance evaluates anyway.
        a.Advance(0);
        Assert.Equal(0f, probe.Evaluated);
    }
}
