namespace Rapsheet.Combat;

/// <summary>The mark a projectile leaves where it goes in: plays one of its sounds, picked at random.</summary>
public class BulletImpact : Component
{
    public override void Start()
    {
        var audio = GetComponent<AudioObject>();
        if (audio == null || audio.GetLength() == 0) return;
        audio.Play(Random.Range(0, audio.GetLength()));
    }
}
