using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Cars;

/// <summary>"CarLineup": every car in a row on a floor under a sun, seen by one camera; for looking at the models.</summary>
public static class CarScenes
{
    public const string Lineup = "CarLineup";

    // Editor values of the scene.
    public const float Spacing = 3.4f;
    public static readonly Vector3 CameraAt = new(0f, 6.5f, 17.5f);
    public static readonly Vector3 LookAt = new(0f, 0.4f, -0.5f);
    public const float Yaw = 38f;

    public static void Register(EngineContext ctx)
    {
        CarRegistry.RegisterContent(ctx);
        ctx.Scenes.Register(Lineup, BuildLineup);
    }

    private static void BuildLineup(Scene scene)
    {
        var ctx = EngineContext.Current;
        var settings = RenderSettings.Of(ctx);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(48, -35, 0);
        settings.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; l.Shadows = true; });

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, 0, 0);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(new Vector2(60, 30), 30); r.SharedMaterial = new Material(new Color(0.62f, 0.63f, 0.66f), "Floor") { Smoothness = 0.2f }; });
        floor.AddComponent<Engine.Physics.BoxCollider>(b => { b.Size = new Vector3(60, 1, 30); b.Center = new Vector3(0, -0.5f, 0); });

        CarCatalog.Create();
        WorldButtonLayer.Build(); // the cars' load places make their buttons under it
        int n = CarRegistry.Count;
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) * 0.5f) * Spacing;
            // Nose towards the camera, turned a little so the side shows.
            CarRegistry.Build(i, new Vector3(x, 0.02f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad));
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = CameraAt;
        cam.Transform.Rotation = MathUtil.LookRotation(LookAt - CameraAt, Vector3.UnitY);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 42f; c.FarClipPlane = 200f; });
        _ = scene;
    }

    /// <summary>
    /// Puts the next car of the registry where a test car stands (the first one after a car from elsewhere),
    /// with its engine running and the follow camera on it; the old car is removed.
    /// </summary>
    public static VehicleController SwapTestCar(VehicleController current)
    {
        int index = current.GetComponent<CarSetter>() is { } setter ? CarRegistry.IndexOf(setter.CarData.name) : -1;
        int next = (index + 1) % CarRegistry.Count;
        var t = current.Transform;
        var fwd = t.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var car = CarRegistry.Build(next, t.Position + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        SceneObject.Destroy(current.SceneObject);
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.CanControl = true;
        vehicle.StartEngine();
        foreach (var cam in SceneObject.FindAll<FollowCamera>()) if (cam.TargetVehicle == current) cam.SetTarget(vehicle);
        Log.Info($"[CarLineup] test car: {CarRegistry.Cars[next].Name}");
        return vehicle;
    }

    /// <summary>Draws the active scene from its main camera in software (headless shots).</summary>
    public static Texture Shoot(EngineContext ctx, int width, int height)
    {
        var cam = Camera.MainOf(ctx) ?? throw new InvalidOperationException("no camera");
        var raster = new SoftwareRaster(width, height);
        raster.Gradient(new Color(0.55f, 0.68f, 0.85f), new Color(0.85f, 0.88f, 0.92f));
        if (RenderSettings.Of(ctx).ResolveSun(ctx) is { } sun) raster.SunDirection = sun.Direction;
        var view = Matrix4x4.CreateTranslation(-cam.Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(cam.Transform.Rotation));
        foreach (var root in ctx.Scenes.Active.Roots.ToArray()) raster.Draw(root, view, cam.FieldOfView);
        return raster.ToTexture("shot");
    }
}
