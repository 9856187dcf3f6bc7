/*
 * Fills a scene with a closed square room, its lights and camera, and a round stand for one car.
 * Build does all the work from a StageLook, which supplies only the name, colours and room size.
 * Wall and floor shapes go into one combined mesh, while separate colliders of the same sizes stop
 * whatever moves inside. The stand, lights and camera sit at fixed places round the origin, so a
 * new look must leave room for them.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;

namespace CityDrive.Game.World.City;

/// <summary>The garage and showroom scenes: a lit room with a turning stand for one car and a camera on it.</summary>
public static class StageBuilder
{
    /// <summary>
    /// RoomSize is the full edge of the square floor, so the walls stand at half of it: 18 puts
    /// them at x and z = ±9. The camera at z = -7.5 stays inside only while RoomSize / 2 - 0.15 is
    /// greater than 7.5.
    /// </summary>
    public sealed record StageLook(string Name, Color Floor, Color Walls, Color Accent, Color LightColor, float RoomSize);

    public static readonly StageLook Garage = new("Garage", new Color(0.32f, 0.33f, 0.35f), new Color(0.55f, 0.56f, 0.58f), new Color(0.95f, 0.5f, 0.1f), new Color(1f, 0.93f, 0.82f), 18);
    public static readonly StageLook Showroom = new("Showroom", new Color(0.85f, 0.85f, 0.87f), new Color(0.93f, 0.94f, 0.96f), new Color(0.1f, 0.35f, 0.75f), new Color(0.95f, 0.97f, 1f), 24);

    /// <summary>Builds the room; returns the stand the car goes on.</summary>
    public static CarTurntable Build(Scene scene, StageLook look)
    {
        var mats = new CityMaterials();
        var rs = scene.Get<RenderSettings>();
        // The background takes darkened wall colours, so it stays in tune with the room.
        rs.SkyColor = look.Walls * 0.5f; rs.HorizonColor = look.Walls * 0.6f;
        rs.AmbientColor = new Color(0.42f, 0.43f, 0.46f);
        rs.Fog = false;

        float s = look.RoomSize, h = 7f;
        var room = new MeshBuilder();
        // The slab's centre lies 0.1 below zero, so its top is at y = 0, from which the heights
        // below are measured.
        room.AddBox(new Vector3(s, 0.2f, s), MeshBuilder.At(new Vector3(0, -0.1f, 0)), look.Floor);
        // Centre and size of the four walls and the ceiling. The list is both drawn and given to
        // the collider below, so what is seen and what is solid stay alike.
        var shell = new[]
        {
            (new Vector3(0, h / 2, s / 2), new Vector3(s, h, 0.3f)), (new Vector3(0, h / 2, -s / 2), new Vector3(s, h, 0.3f)),
            (new Vector3(s / 2, h / 2, 0), new Vector3(0.3f, h, s)), (new Vector3(-s / 2, h / 2, 0), new Vector3(0.3f, h, s)),
            (new Vector3(0, h, 0), new Vector3(s, 0.3f, s)),
        };
        foreach (var (pos, size) in shell) room.AddBox(size, MeshBuilder.At(pos), look.Walls);
        // An accent stripe along the back wall and a ring round the stand.
        room.AddBox(new Vector3(s - 0.4f, 0.5f, 0.05f), MeshBuilder.At(new Vector3(0, 2.2f, s / 2 - 0.18f)), look.Accent);
        // The radius is 0.2 more than the stand's, and the top is lower, so only a thin rim of
        // accent colour shows.
        room.AddCylinder(3.4f, 0.06f, 48, true, null, MeshBuilder.At(new Vector3(0, 0.03f, 0)), look.Accent);
        var glow = new MeshBuilder();
        // Three strips at z = -4, 0 and 4. Their tops reach 6.825, just under the ceiling's
        // underside at 6.85.
        for (int i = -1; i <= 1; i++) glow.AddBox(new Vector3(s * 0.7f, 0.05f, 0.4f), MeshBuilder.At(new Vector3(0, h - 0.2f, i * 4f)));
        var (mesh, m) = CityMeshes.Combine($"{look.Name}Room", (room, mats.Opaque), (glow, mats.Glow));
        mats.Glow.EmissionColor = look.LightColor;
        var roomObj = new SceneObject($"{look.Name}Room");
        roomObj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = m; });
        roomObj.AddComponent<BoxCollider>(c => { c.Size = new Vector3(s, 0.2f, s); c.Center = new Vector3(0, -0.1f, 0); });
        // The walls stop the walker too; without them it walks out of the room and off the floor.
        new SceneObject($"{look.Name}Walls").AddComponent<BoxSetCollider>(c => { foreach (var (pos, size) in shell) c.Add(pos, size); });

        var stand = new SceneObject("CarStand");
        var standMesh = new MeshBuilder().AddCylinder(3.2f, 0.14f, 48, true, null, MeshBuilder.At(new Vector3(0, 0.07f, 0)), look.Floor * 1.25f).ToMesh("Stand");
        stand.AddComponent<MeshRenderer>(r => { r.Mesh = standMesh; r.SharedMaterial = mats.Opaque; });
        var turntable = stand.AddComponent<CarTurntable>();
        // A child of the stand, so it turns with it. Its height of 0.14 equals the stand's
        // thickness, which puts it on the top face; change both together.
        new SceneObject("CarPlace", stand.Transform).Transform.LocalPosition = new Vector3(0, 0.14f, 0);

        var sun = new SceneObject("KeyLight").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.5f; l.Color = look.LightColor; });
        sun.Transform.Rotation = MathUtil.Euler(60, 150, 0);
        rs.Sun = sun;
        foreach (var (x, z) in new[] { (-4f, -4f), (4f, -4f), (0f, 4f), (0f, -6f) })
        {
            var l = new SceneObject("StageLight").AddComponent<Light>(li => { li.Type = LightType.Point; li.Range = 14; li.Intensity = 1.3f; li.Color = look.LightColor; });
            l.Transform.Position = new Vector3(x, h - 1, z);
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 2.2f, -7.5f);
        cam.Transform.LookAt(new Vector3(0, 0.7f, 0));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50; c.FarClipPlane = 100; });
        cam.AddComponent<CameraRigCamera>();
        cam.AddComponent<Engine.Audio.AudioListener>();

        new SceneObject("SaveController").AddComponent<SaveController>();
        new SceneObject("ScreenCatcher").AddComponent<ScreenCatcher>();
        return turntable;
    }
}
