namespace CityDrive.Game.World.City;

/// <summary>Makes a city scene's objects from its generated layout.</summary>
public static class CityBuilder
{
    public static CityLayout Build(Scene scene, CityParams p)
    {
        var layout = CityGenerator.Generate(p);
        var save = new SceneObject("SaveController");
        save.AddComponent<SaveController>();
        return layout;
    }
}
