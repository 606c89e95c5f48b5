namespace Rapsheet.Figures;

/// <summary>
/// Keeps its entity on a bone of a posed figure: a hand entity holding the weapons, a hat. Set
/// <see cref="Figure"/> in the content or leave it empty to use the pose controller above. With
/// <see cref="Grip"/> a hand bone's frame is the grip frame (a held thing's +z along the forearm).
/// </summary>
public class BoneFollower : Component
{
    public HumanoidPoseController? Figure;
    public HumanBone Bone = HumanBone.HandR;
    public bool Grip = true;

    public override void Awake()
    {
        Figure ??= GetComponentInParent<HumanoidPoseController>();
        if (Figure == null)
        {
            Log.Error($"{Entity.Name}/BoneFollower: no figure to follow (set Figure or put it under a figure)");
            return;
        }
        Figure.Register(this);
    }

    public override void OnDestroy() => Figure?.Unregister(this);

    /// <summary>Moves the entity onto its bone as the figure stands now.</summary>
    internal void Follow(HumanoidPoseController figure)
    {
        var isHand = Bone is HumanBone.HandL or HumanBone.HandR;
        var local = Grip && isHand ? figure.GripMatrix(Bone) : figure.BoneMatrix(Bone);
        var t = Transform;
        if (t.Parent == figure.Transform)
        {
            t.SetLocalPositionAndRotation(new Vector3(local.M41, local.M42, local.M43), Quaternion.CreateFromRotationMatrix(local));
            return;
        }
        if (Matrix4x4.Decompose(local * figure.Transform.WorldMatrix, out _, out var rotation, out var position))
            t.SetPositionAndRotation(position, rotation);
    }
}
