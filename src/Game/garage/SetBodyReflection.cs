namespace CityDrive.Game;

/// <summary>
/// The body reflection slider: it previews on the shown car the same smoothness value the car applies on spawn.
/// The record is left alone: the colour page's buy pays for the gloss and records it, so no other save keeps an
/// unpaid one.
/// </summary>
public sealed class SetBodyReflection : Component
{
    // The car the selector shows, which may have changed since the last call.
    public void SetReflection(float v) => SceneObject.FindFirst<Spawner>()?.SetbodySmoothness(v);
}
