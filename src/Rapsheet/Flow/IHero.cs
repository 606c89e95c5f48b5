namespace Rapsheet.Flow;

/// <summary>What the level controller needs of a hero: the arena hero, the cover-shooter hero and the hero car.</summary>
public interface IHero
{
    Vector3 GetPosition();
    /// <summary>The level has started: the hero begins to act.</summary>
    void Activate();
    void SetWeapon(int index);
    void OnPointerDown();
    void OnPointerUp();
    void OnPointerMove();
    /// <summary>Brings the dead hero back with full hit points.</summary>
    void Reanimate();
    int GetHP();
    int GetCurrentWeaponIndex();
    Entity GetEntity();
}
