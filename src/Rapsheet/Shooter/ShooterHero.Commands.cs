using Rapsheet.Figures;

namespace Rapsheet.Shooter;

/// <summary>The hero's answers to the text commands of the cutscenes; any other text changes nothing.</summary>
public partial class ShooterHero
{
    public const string INTRO_LEVEL2_START = "intro_level2_start";
    public const string INTRO_LEVEL2_IN = "intro_level2_in";
    public const string INTRO_LEVEL2_FINISH = "intro_level2_finish";
    public const string OUTRO_LEVEL2_START = "outro_level2_start";
    public const string OUTRO_LEVEL2_HERO_IN = "outro_level2_hero_in";

    /// <summary>Running speed while the hero walks to the getaway car.</summary>
    public const float OUTRO_SPEED = 1f;

    public void DoIt(string command)
    {
        switch (command)
        {
            case INTRO_LEVEL2_START:
                // Still inside the bank: nothing of the hero is seen.
                WeaponsHide();
                Geometry?.SetActive(false);
                break;
            case INTRO_LEVEL2_IN:
                Geometry?.SetActive(true);
                SetLayer(HumanoidPoseController.LAYER_SNEAK);
                if (Weapons.Length > 0) SetWeapon(0);
                break;
            case INTRO_LEVEL2_FINISH:
                animator?.SetLayerWeight(HumanoidPoseController.LAYER_SNEAK, 0);
                if (Weapons.Length > 0) SetWeapon(CurrentWeaponIndex);
                break;
            case OUTRO_LEVEL2_START:
                moveSpeed = OUTRO_SPEED;
                SetLayer(HumanoidPoseController.LAYER_VICTORY);
                var audio = GetComponent<AudioObject>();
                if (audio != null && audio.Has(0)) audio.Play(0);
                break;
            case OUTRO_LEVEL2_HERO_IN:
                // Into the car: the hero leaves the scene, and nothing can hurt it any more.
                Entity.SetActive(false);
                hp = 0;
                break;
        }
    }
}
