/*
 * Checks the showroom's turning stand and two camera helpers. The stand is tested in the real
 * showroom scene with a key held down, the helpers in small scenes built for the purpose.
 * Priorities, active states and distances are changed from outside, and the checks then read the
 * result off the Camera components that the helpers drive.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class StageAndRigTests
{
    [Fact]
    public void TheShowroomStandHoldsOneCarThatTurnsUnderALitCamera()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.Showroom);
        t.Step(4);
        var stand = SceneObject.FindFirst<CarTurntable>()!;
        var car = SceneObject.FindFirst<CarGallary>()!.CurrentCarobject!;
        // The car hangs two levels below the stand, with one object between them.
        Assert.Same(stand.Transform, car.Transform.Parent!.Parent);
        Assert.NotNull(SceneObject.FindFirst<SaveController>());
        Assert.NotNull(Camera.Main);
        Assert.True(SceneObject.FindAll<Light>().Length >= 3);

        float before = stand.Yaw;
        t.Ctx.Input.SetKey(Key.Right, true);
        t.Step(30);
        // Wrap360 keeps the difference right when the yaw passes full circle: from 350 to 35 is
        // -315, which wraps to 45.
        Assert.InRange(MathUtil.Wrap360(stand.Yaw - before), 40f, 50f); // half a second at 90 degrees a second
        var fwd = car.Transform.Forward;
        // Both are unit vectors, so their dot product is 1 when they point the same way; 0.01
        // allows about 8 degrees. This shows that the car itself turns, not only the stand's
        // number.
        Assert.True(MathF.Abs(Vector3.Dot(fwd, CityGenerator.Forward(stand.Yaw)) - 1) < 0.01f);
    }

    [Fact]
    public void RigDrawsWithTheHighestPriorityActiveCamera()
    {
        using var t = new TestEngine();
        CameraRigCamera? city = null, race = null;
        t.LoadScene("S", _ =>
        {
            city = new SceneObject("CityCam").AddComponent<Camera>().SceneObject.AddComponent<CameraRigCamera>(c => c.Priority = 10);
            race = new SceneObject("RaceCam").AddComponent<Camera>().SceneObject.AddComponent<CameraRigCamera>(c => c.Priority = 0);
        });
        t.Step();
        Assert.True(city!.Camera!.Enabled);
        Assert.False(race!.Camera!.Enabled);

        race.Priority = 100; // the race start
        t.Step();
        Assert.True(race.Camera.Enabled);
        Assert.False(city.Camera.Enabled);
        Assert.Same(race.Camera, Camera.Main);

        // Its priority of 100 is still the higher one, but a rig on an inactive object no longer
        // counts, so the city camera takes over.
        race.SceneObject.SetActive(false);
        t.Step();
        Assert.True(city.Camera.Enabled);
    }

    [Fact]
    public void ViewDistanceScalesEveryLayerAndCullsFarRenderers()
    {
        using var t = new TestEngine();
        CullingDistances? cull = null;
        MeshRenderer? far = null;
        t.LoadScene("S", _ =>
        {
            // The layer's reach is 100 * 0.5 = 50 m. The bench at 80 m lies between the halved and
            // the full reach, so it is culled now and drawn once the multiplier is 1.
            cull = new SceneObject("Cam").AddComponent<Camera>().SceneObject.AddComponent<CullingDistances>(c => { c.LayerDistances[CityLayers.Props] = 100; c.Multiplier = 0.5f; });
            var o = new SceneObject("Bench") { Layer = CityLayers.Props };
            o.Transform.Position = new Vector3(0, 0, 80);
            far = o.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Box(Vector3.One));
        });
        t.Step();
        var cam = cull!.GetComponent<Camera>()!;
        Assert.Equal(50, cam.LayerCullDistances[CityLayers.Props]);
        // A layer that was given no distance stays at 0 whatever the multiplier.
        Assert.Equal(0, cam.LayerCullDistances[CityLayers.Buildings]);
        Assert.True(CullingDistances.Culls(cam, far!));
        // Takes effect at once: the checks below follow with no step between.
        cull.SetMultiplier(1f);
        Assert.Equal(100, cam.LayerCullDistances[CityLayers.Props]);
        Assert.False(CullingDistances.Culls(cam, far!));
    }
}
