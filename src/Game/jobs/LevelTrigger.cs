using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// Shows an object (a level's start prompt) while something is in the zone. There is no count of bodies: the first
/// one that leaves hides it.
/// </summary>
public class LevelTrigger : Component
{
    public SceneObject? gameObject;

    protected override void OnTriggerEnter(Collider other) => gameObject?.SetActive(true);

    protected override void OnTriggerExit(Collider other) => gameObject?.SetActive(false);
}
