namespace CityDrive.Game;

/// <summary>Drops every preview: the car-definition car reloads and re-applies its saved record.</summary>
public sealed class SetCarDefault : Component
{
    public void Set() => SceneObject.FindFirst<Spawner>()?.Spawn();
}
