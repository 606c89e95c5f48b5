namespace Rapsheet.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> drives: it declares the parameters and layers, keeps the pose it
/// started from, and writes a new pose whenever the animator advances. It sits on the animator's
/// entity; the animator is the one the game talks to.
/// </summary>
public abstract class AnimationController : Component
{
    /// <summary>The parameters the controller reads; names it does not declare are ignored by the animator.</summary>
    public virtual IReadOnlyList<AnimatorParameter> Parameters => Array.Empty<AnimatorParameter>();

    /// <summary>Layers 0 (base) to <c>LayerCount − 1</c>.</summary>
    public virtual int LayerCount => 1;

    public virtual float DefaultLayerWeight(int layer) => layer == 0 ? 1f : 0f;

    /// <summary>The animator this controller answers to, set when it binds.</summary>
    protected Animator? Animator { get; private set; }

    internal void BindTo(Animator animator)
    {
        Animator = animator;
        OnBind();
    }

    /// <summary>First contact with the animator: find the animated transforms and remember their default pose.</summary>
    protected abstract void OnBind();

    /// <summary>Back to the default pose and the default state (the animator has reset its parameters).</summary>
    protected internal abstract void ResetToDefault();

    /// <summary>Moves time on by <paramref name="seconds"/> (0 allowed) and writes the pose of that moment.</summary>
    protected internal abstract void Evaluate(float seconds);
}
