/*
 * Builds one traffic car template for each paint, with a detailed mesh for near and a plain one
 * for far. Templates shapes the near car from three mesh builders, one for each material, then
 * hands the same measurements to FarBody so that the two outlines agree. Both meshes are drawn
 * with one material list, so their sub-meshes must keep the same order: body, glass, lights.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;

namespace CityDrive.Game.World.City;

/// <summary>Simple car bodies for the traffic until the car templates exist: body, cabin, wheels, glass and lights.</summary>
public static class TrafficCarBodies
{
    /// <summary>
    /// The length sets how many templates are made, and a paint's position also decides whether its
    /// car is a van, so reordering changes which colour the van has.
    /// </summary>
    public static readonly Color[] Paints =
    {
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.65f), new(0.92f, 0.92f, 0.9f), new(0.15f, 0.15f, 0.17f),
        new(0.95f, 0.75f, 0.1f), new(0.25f, 0.5f, 0.3f), new(0.6f, 0.62f, 0.66f),
    };

    /// <summary>Beyond this many metres a traffic car draws its plain body (a car there is some 25 pixels tall at 720p).</summary>
    public const float FarDistance = 35f;

    public static List<SceneObject> Templates(CityMaterials mats, int layer)
    {
        // Made once for each call and shared by the templates it returns.
        var glass = new Material(new Color(0.1f, 0.13f, 0.17f), "Car Glass") { Smoothness = 0.9f, Reflection = 0.5f };
        var list = new List<SceneObject>();
        for (int i = 0; i < Paints.Length; i++)
        {
            var t = SceneObject.CreateTemplate("TrafficCar");
            t.Layer = layer;
            var body = new MeshBuilder();
            var win = new MeshBuilder();
            var lights = new MeshBuilder();
            var paint = Paints[i];
            // With seven paints only index 3 gives a van; an eighth paint, at index 7, would add a
            // second.
            bool van = i % 4 == 3;
            float len = 4.4f, wid = 1.8f;
            body.AddRoundedBox(new Vector3(wid, 0.75f, len), 0.12f, 2, MeshBuilder.At(new Vector3(0, 0.72f, 0)), paint);
            if (van) body.AddRoundedBox(new Vector3(wid - 0.05f, 1.0f, len * 0.62f), 0.1f, 2, MeshBuilder.At(new Vector3(0, 1.5f, -0.55f)), paint);
            else body.AddRoundedBox(new Vector3(wid - 0.2f, 0.6f, len * 0.5f), 0.12f, 2, MeshBuilder.At(new Vector3(0, 1.35f, -0.25f)), paint);
            // Repeats the centre height, length, z and width of the cabin box added just above,
            // because the windows are placed from them. A change to either cabin must be made here
            // too, or the glass sinks into it or floats off it.
            float cabH = van ? 1.5f : 1.35f, cabLen = van ? len * 0.62f : len * 0.5f, cabZ = van ? -0.55f : -0.25f, cabWid = van ? wid - 0.05f : wid - 0.2f;
            float gh = van ? 0.6f : 0.42f;
            // The extra 0.01 holds the pane just clear of the cabin's face, so the two don't
            // flicker in the same plane. For a car the face is at z = -0.25 + 1.1 = 0.85 and the
            // pane at 0.86.
            win.AddQuad(new Vector3(0, cabH + 0.05f, cabZ + cabLen / 2 + 0.01f), Vector3.UnitZ, Vector3.UnitY, new Vector2(cabWid - 0.2f, gh));
            win.AddQuad(new Vector3(0, cabH + 0.05f, cabZ - cabLen / 2 - 0.01f), -Vector3.UnitZ, Vector3.UnitY, new Vector2(cabWid - 0.2f, gh));
            // The sign picks the side and also turns the pane's normal outwards.
            foreach (var s in new[] { -1f, 1f })
                win.AddQuad(new Vector3(s * (cabWid / 2 + 0.01f), cabH + 0.05f, cabZ), Vector3.UnitX * s, Vector3.UnitY, new Vector2(cabLen - 0.3f, gh));
            foreach (var x in new[] { -0.62f, 0.62f })
            {
                // The front lamps go into the glow sub-mesh; the red rear ones below belong to the
                // opaque body and so take its material.
                lights.AddBox(new Vector3(0.34f, 0.14f, 0.05f), MeshBuilder.At(new Vector3(x, 0.85f, len / 2 + 0.01f)));
                body.AddBox(new Vector3(0.34f, 0.14f, 0.05f), MeshBuilder.At(new Vector3(x, 0.88f, -len / 2 - 0.01f)), new Color(0.7f, 0.05f, 0.05f));
            }
            // The cylinders are turned a quarter so their axis runs across the car. Their centre
            // height equals their radius, 0.34, so the wheels touch y = 0.
            foreach (var (x, z) in new[] { (-0.82f, 1.35f), (0.82f, 1.35f), (-0.82f, -1.35f), (0.82f, -1.35f) })
                body.AddCylinder(0.34f, 0.24f, 10, true, null, MeshBuilder.TRS(new Vector3(x, 0.34f, z), MathUtil.Euler(0, 0, 90), Vector3.One), new Color(0.08f, 0.08f, 0.08f));
            var (mesh, m) = CityMeshes.Combine("TrafficCarBody", (body, mats.Opaque), (win, glass), (lights, mats.Glow));
            var far = FarBody(paint, van, len, wid, cabH, cabLen, cabZ, cabWid, gh, glass.Color);
            t.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = m; r.FarMesh = far; r.FarDistance = FarDistance; });
            t.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            // One box serves both shapes. It spans y = 0.1 to 1.6, which keeps it off the road
            // surface.
            t.AddComponent<BoxCollider>(c => { c.Size = new Vector3(wid, 1.5f, len); c.Center = new Vector3(0, 0.85f, 0); });
            list.Add(t);
        }
        return list;
    }

    // The same car of plain boxes; its sub-meshes match the near mesh's, with the glass one empty (the windows
    // are dark panels of the body).
    private static Mesh FarBody(Color paint, bool van, float len, float wid, float cabH, float cabLen, float cabZ, float cabWid, float gh, Color glass)
    {
        // The literals repeat the near car's: 0.345 and 1.095 are the body box's bottom and top
        // (0.72 ± 0.375), and 1.65 or 2.0 is the top of the cabin box. Change them along with
        // Templates.
        var shape = new PlainCar.Shape(len, wid, 0.345f, 1.095f, van ? 2.0f : 1.65f, cabZ + cabLen / 2, cabZ - cabLen / 2, cabWid, gh, 0.34f, 1.35f, -1.35f, 0.86f);
        var (body, lights) = PlainCar.Build(shape, paint, glass);
        var joined = new MeshBuilder().Append(body).BeginSubMesh().Append(lights).ToMesh("TrafficCarBody Far");
        int bodyIndices = body.TriangleCount * 3;
        var far = new Mesh("TrafficCarBody Far");
        // The numbers are the index at which each sub-mesh starts. With a body of 100 triangles
        // they are 0, 300, 300: the glass starts and ends at 300, so it is empty, and the lights
        // take the rest.
        far.SetData(joined.Positions, joined.Indices, joined.Normals, joined.Uvs, joined.Colors, [0, bodyIndices, bodyIndices]);
        return far;
    }
}
