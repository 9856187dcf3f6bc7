namespace CityDrive.Game;

/// <summary>
/// The body reflection slider: it drives the same smoothness value the car applies on spawn, so what it previews
/// is what is saved; the record takes it and the next save writes it.
/// </summary>
public sealed class SetBodyReflection : Component
{
    [NotSerialized] public Spawner? spawner;

    protected override void Start() => spawner = SceneObject.FindFirst<Spawner>();

    public void SetReflection(float v)
    {
        spawner ??= SceneObject.FindFirst<Spawner>();
        if (spawner is null) return;
        spawner.SetbodySmoothness(v);
        spawner.Data.BodySmoothness = v;
    }
}
