namespace Rapsheet.Engine.Animation;

/// <summary>
/// The animation controller of an entity: named bool, int and trigger parameters, layer weights, a
/// root-motion switch, and one <see cref="AnimationController"/> on the same entity that turns them
/// into a pose. While enabled it advances by the frame time after every Update, so parameters set
/// during a frame show in that frame's pose. Names the controller does not declare are ignored.
/// </summary>
public class Animator : Component
{
    /// <summary>When on, the controller's root movement moves this entity; when off it is dropped.</summary>
    public bool ApplyRootMotion;

    /// <summary>Multiplier of the frame time.</summary>
    public float Speed = 1f;

    private AnimationController? controller;
    private bool bound;
    private readonly Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    private int[] values = Array.Empty<int>();
    private float[] weights = Array.Empty<float>();

    public AnimationController? Controller { get { EnsureBound(); return controller; } }

    public int LayerCount { get { EnsureBound(); return weights.Length; } }

    public override void Awake() => EnsureBound();

    public override void LateUpdate()
    {
        if (Speed != 0f) Advance(Time.DeltaTime * Speed);
    }

    // ---- parameters ------------------------------------------------------------------------------

    public bool HasParameter(string name)
    {
        EnsureBound();
        return slots.ContainsKey(name);
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => Get(name, AnimatorParameterType.Int);

    /// <summary>Sets a trigger: it stays set until the controller uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    /// <summary>The slot of a parameter for fast reads by the controller, or −1.</summary>
    public int SlotOf(string name)
    {
        EnsureBound();
        return slots.TryGetValue(name, out var s) ? s : -1;
    }

    public int ValueAt(int slot) => slot >= 0 && slot < values.Length ? values[slot] : 0;

    /// <summary>Reads a trigger and clears it (controllers call this when they act on it).</summary>
    public bool ConsumeTrigger(int slot)
    {
        if (slot < 0 || slot >= values.Length || values[slot] == 0) return false;
        values[slot] = 0;
        return true;
    }

    private void Set(string name, AnimatorParameterType type, int value)
    {
        EnsureBound();
        if (!slots.TryGetValue(name, out var s) || parameters[s].Type != type) return;
        values[s] = value;
    }

    private int Get(string name, AnimatorParameterType type)
    {
        EnsureBound();
        return slots.TryGetValue(name, out var s) && parameters[s].Type == type ? values[s] : 0;
    }

    // ---- layers --------------------------------------------------------------------------------

    /// <summary>Weight of layer <paramref name="layer"/>, clamped to [0, 1]; layers the controller lacks are ignored.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if (layer < 0 || layer >= weights.Length) return;
        weights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return layer >= 0 && layer < weights.Length ? weights[layer] : 0f;
    }

    // ---- time ----------------------------------------------------------------------------------

    /// <summary>Back to the default pose, the default state and the declared parameter values and layer weights.</summary>
    public void Rebind()
    {
        EnsureBound();
        ResetValues();
        controller?.ResetToDefault();
    }

    /// <summary>Evaluates the controller now, <paramref name="seconds"/> later than its last evaluation (0 allowed).</summary>
    public void Advance(float seconds)
    {
        EnsureBound();
        controller?.Evaluate(MathF.Max(0f, seconds));
    }

    /// <summary>
    /// Root movement from the controller, in this entity's own frame: applied to the entity when
    /// <see cref="ApplyRootMotion"/> is on, dropped otherwise.
    /// </summary>
    public void MoveRoot(Vector3 localDelta, Quaternion rotationDelta)
    {
        if (!ApplyRootMotion) return;
        var t = Transform;
        t.LocalPosition += Vector3.Transform(localDelta, t.LocalRotation);
        t.LocalRotation = t.LocalRotation * rotationDelta;
    }

    private void EnsureBound()
    {
        if (bound) return;
        controller = Entity.GetComponent<AnimationController>();
        if (controller == null) return;   // looked for again next time: the controller may be added later
        bound = true;
        parameters = controller.Parameters.ToArray();
        slots.Clear();
        for (var i = 0; i < parameters.Length; i++) slots[parameters[i].Name] = i;
        values = new int[parameters.Length];
        weights = new float[Math.Max(1, controller.LayerCount)];
        ResetValues();
        controller.BindTo(this);
    }

    private void ResetValues()
    {
        for (var i = 0; i < parameters.Length; i++) values[i] = parameters[i].Default;
        for (var i = 0; i < weights.Length; i++) weights[i] = Math.Clamp(controller!.DefaultLayerWeight(i), 0f, 1f);
    }
}
