namespace Rapsheet.Flow;

/// <summary>Marks the entity whose child is the main camera: the level places and moves it.</summary>
public class CameraWrapper : Component
{
}
