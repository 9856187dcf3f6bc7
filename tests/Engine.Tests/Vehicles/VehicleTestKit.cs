using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Vehicles;

internal static class VehicleTestKit
{
    public const float Step = 1f / 50f;

    /// <summary>A large flat ground and a car standing on it, settled on its springs.</summary>
    public static VehicleController CarOnFlatGround(TestEngine t, bool start = true)
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(4000, 1, 4000));
        var car = VehicleFactory.CreateCar("car", new Vector3(0, 0.3f, -1500));
        car.CanControl = true;
        Run(t, 1f);
        if (start) car.StartEngine();
        return car;
    }

    public static void Run(TestEngine t, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) t.Ctx.Step(Step);
    }

    /// <summary>Steps until the condition holds; returns the seconds it took, or -1.</summary>
    public static float RunUntil(TestEngine t, Func<bool> done, float maxSeconds)
    {
        for (float s = 0; s < maxSeconds; s += Step)
        {
            if (done()) return s;
            t.Ctx.Step(Step);
        }
        return done() ? maxSeconds : -1f;
    }
}
