using CityDrive.Engine.Physics;
using CityDrive.Game.Cars;

namespace CityDrive.Game.Tests.Cars;

/// <summary>Where the driving tests put a car: a wide flat floor, the car far from its middle, not yet stepped.</summary>
internal static class FlatGround
{
    public static SceneObject Car(int index, float height = 0.2f)
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(3000, 1, 3000));
        CarCatalog.Create();
        return CarRegistry.Build(index, new Vector3(0, height, -1200), Quaternion.Identity);
    }
}
