using Rapsheet.Engine.Animation;

namespace Rapsheet.Figures;

/// <summary>What a showcased figure does (the art galleries).</summary>
public enum ShowPose
{
    Idle, Run, Fire, Crouch, Death1, Death2, Death3, Death4, Death5, Pistol, Rifle, Throw, Sneak, Victory,
}

/// <summary>
/// Puts the figure below it into one pose for review: sets the animator's parameters and layers the
/// way the fighters do, and dresses it in one outfit of its <c>Geometry</c> when <see cref="Outfit"/>
/// is 0 or more.
/// </summary>
public class PoseShowcase : Component
{
    public ShowPose Pose = ShowPose.Idle;
    public int Outfit = -1;
    /// <summary>The whole-body poses (sneak, victory) on the move.</summary>
    public bool Moving;
    /// <summary>Arm layer for the weapon in hand whatever the pose (1 pistol, 2 rifle, 3 throw; 0 as the pose says).</summary>
    public int WeaponLayer;

    public override void Start()
    {
        var animator = GetComponentInChildren<Animator>();
        if (Outfit >= 0 && Entity.Transform.Find("Geometry") is { } own) Dress(own);
        else if (animator?.Transform.Find("Geometry") is { } geometry) Dress(geometry);
        if (animator == null) return;

        animator.SetBool(HumanoidPoseController.PARAM_IDLE, Pose != ShowPose.Crouch);
        animator.SetBool(HumanoidPoseController.PARAM_IS_RUNNING, Pose == ShowPose.Run || ((Pose is ShowPose.Sneak or ShowPose.Victory) && Moving));
        animator.SetBool(HumanoidPoseController.PARAM_IS_FIRING, Pose is ShowPose.Fire or ShowPose.Pistol or ShowPose.Rifle or ShowPose.Throw);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_PISTOL, Pose is ShowPose.Pistol or ShowPose.Sneak ? 1 : 0);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_RIFLE, Pose == ShowPose.Rifle ? 1 : 0);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_THROW, Pose == ShowPose.Throw ? 1 : 0);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_SNEAK, Pose == ShowPose.Sneak ? 1 : 0);
        animator.SetLayerWeight(HumanoidPoseController.LAYER_VICTORY, Pose == ShowPose.Victory ? 1 : 0);
        if (WeaponLayer is >= HumanoidPoseController.LAYER_PISTOL and <= HumanoidPoseController.LAYER_THROW) animator.SetLayerWeight(WeaponLayer, 1);
        if (Pose is >= ShowPose.Death1 and <= ShowPose.Death5)
        {
            animator.ApplyRootMotion = true;
            animator.SetInteger(HumanoidPoseController.PARAM_DEATH_TYPE, Pose - ShowPose.Death1 + 1);
            animator.SetTrigger(HumanoidPoseController.PARAM_DEAD);
        }
    }

    private void Dress(Transform geometry)
    {
        if (Outfit >= 0) SkinsManager.Dress(geometry, Outfit);
    }
}
