using CityDrive.Engine.Content;

namespace CityDrive.Game.Cars;

/// <summary>
/// The one list of cars. The spawner's, the showroom's and the garage's lists all come from here, in the
/// order that <c>KsSubData.ChosenCar</c> indexes, so they cannot drift apart.
/// </summary>
public static class CarRegistry
{
    public const string KeyPrefix = "Car/";

    public static IReadOnlyList<CarSpec> Cars => CarSpecs.All;
    public static int Count => Cars.Count;

    /// <summary>The starter car (owned from the start, else the cheapest); used when a chosen index is out of range.</summary>
    public static int StarterIndex
    {
        get
        {
            int owned = Cars.ToList().FindIndex(c => c.OwnedFromStart);
            if (owned >= 0) return owned;
            int cheapest = 0;
            for (int i = 1; i < Count; i++) if (Cars[i].Price < Cars[cheapest].Price) cheapest = i;
            return cheapest;
        }
    }

    public static string ContentKey(int index) => KeyPrefix + Cars[index].Name;

    /// <summary>A chosen-car index made safe for the lists: out of range (no choice yet, -1) gives the starter car.</summary>
    public static int ClampChoice(int chosen) => chosen >= 0 && chosen < Count ? chosen : StarterIndex;

    public static int IndexOf(string carName)
    {
        for (int i = 0; i < Count; i++) if (Cars[i].Name == carName) return i;
        return -1;
    }

    /// <summary>Registers every car's template with the content system under <see cref="ContentKey"/>.</summary>
    public static void RegisterContent(EngineContext ctx)
    {
        var content = ContentSystem.Of(ctx);
        for (int i = 0; i < Count; i++)
        {
            int index = i;
            if (!content.HasKey(ContentKey(i))) content.RegisterTemplate(ContentKey(i), () => BuildTemplate(index));
        }
    }

    /// <summary>The spawner's car list: content keys in choice order.</summary>
    public static string[] SpawnerCars() => Enumerable.Range(0, Count).Select(ContentKey).ToArray();

    /// <summary>The showroom's car list: the same keys in the same order.</summary>
    public static string[] ShowroomCars() => SpawnerCars();

    /// <summary>The garage's car list: every car built inactive under <paramref name="parent"/>, in choice order.</summary>
    public static SceneObject[] GarageCars(Transform? parent = null, Vector3 position = default, Quaternion? rotation = null)
    {
        var cars = new SceneObject[Count];
        for (int i = 0; i < Count; i++)
        {
            cars[i] = Build(i, position, rotation ?? Quaternion.Identity, parent);
            cars[i].SetActive(false);
        }
        return cars;
    }

    /// <summary>Car <paramref name="index"/> as a template (for the content system), its icon drawn.</summary>
    public static SceneObject BuildTemplate(int index)
    {
        var spec = Cars[index];
        var car = CarBuilder.BuildTemplate(spec);
        CarIcons.Render(spec.Name, car, spec.Length);
        CarInteractionSetup.AddTo(car);
        return car;
    }

    /// <summary>Car <paramref name="index"/> placed in the scene being built.</summary>
    public static SceneObject Build(int index, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var spec = Cars[index];
        var car = CarBuilder.Build(spec, position, rotation, parent);
        CarIcons.Render(spec.Name, car, spec.Length);
        CarInteractionSetup.AddTo(car);
        return car;
    }
}
