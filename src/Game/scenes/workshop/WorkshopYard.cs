/*
 * Lights the workshop scene and builds its ground, lane marks, walls and shed. The boxes go into
 * one mesh, each with its own colour, so a single renderer and material draw the whole yard. The
 * wall and shed lists are walked twice, once for the mesh and once for the collider, so what is
 * seen and what is hit stay in step. Shed and lamp are placed from WorkshopScene.CarAt and move
 * with it.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The walled yard with its test-circuit marks and the open shed over the car place, lit by the sun and a lamp.</summary>
internal static class WorkshopYard
{
    public static void Build()
    {
        var mats = new CityMaterials();
        var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.05f; });
        sun.Transform.Rotation = MathUtil.Euler(50, 30, 0);
        RenderSettings.Of(EngineContext.Current).Sun = sun;

        // Half the yard's side: 44 / 2 = 22, the distance from the centre to each wall.
        float h = WorkshopScene.YardSize / 2;
        var mesh = new MeshBuilder();
        // The slab is 0.2 thick and centred at -0.1, which puts its top at height 0.
        mesh.AddBox(new Vector3(WorkshopScene.YardSize, 0.2f, WorkshopScene.YardSize), MeshBuilder.At(new Vector3(0, -0.1f, 0)), new Color(0.3f, 0.31f, 0.33f));
        // Lane marks of a small test circuit round the yard.
        for (int i = -1; i <= 1; i += 2)
        {
            // The strips lie 22 - 6 = 16 from the centre and are 44 - 12 = 32 long, so the four
            // meet at the corners. They rise 0.02 above the slab, which keeps the two surfaces
            // from coinciding.
            mesh.AddBox(new Vector3(WorkshopScene.YardSize - 12, 0.02f, 0.25f), MeshBuilder.At(new Vector3(0, 0.01f, i * (h - 6))), new Color(0.95f, 0.85f, 0.2f));
            mesh.AddBox(new Vector3(0.25f, 0.02f, WorkshopScene.YardSize - 12), MeshBuilder.At(new Vector3(i * (h - 6), 0.01f, 0)), new Color(0.95f, 0.85f, 0.2f));
        }
        var walls = new (Vector3 at, Vector3 size)[]
        {
            (new Vector3(0, WorkshopScene.WallHeight / 2, h), new Vector3(WorkshopScene.YardSize, WorkshopScene.WallHeight, 0.4f)), (new Vector3(0, WorkshopScene.WallHeight / 2, -h), new Vector3(WorkshopScene.YardSize, WorkshopScene.WallHeight, 0.4f)),
            (new Vector3(h, WorkshopScene.WallHeight / 2, 0), new Vector3(0.4f, WorkshopScene.WallHeight, WorkshopScene.YardSize)), (new Vector3(-h, WorkshopScene.WallHeight / 2, 0), new Vector3(0.4f, WorkshopScene.WallHeight, WorkshopScene.YardSize)),
        };
        foreach (var (at, size) in walls) mesh.AddBox(size, MeshBuilder.At(at), new Color(0.75f, 0.72f, 0.68f));
        // The shed over the car place: back wall, two side walls and a roof, open to the yard.
        var shed = new (Vector3 at, Vector3 size)[]
        {
            (new Vector3(0, 2.2f, WorkshopScene.CarAt.Z + 4.2f), new Vector3(9, 4.4f, 0.3f)),
            (new Vector3(-4.5f, 2.2f, WorkshopScene.CarAt.Z + 0.6f), new Vector3(0.3f, 4.4f, 7.5f)), (new Vector3(4.5f, 2.2f, WorkshopScene.CarAt.Z + 0.6f), new Vector3(0.3f, 4.4f, 7.5f)),
        };
        // With the car at z 6, the side walls run from 2.85 to 10.35, ending flush with the back
        // wall's outer face.
        foreach (var (at, size) in shed) mesh.AddBox(size, MeshBuilder.At(at), new Color(0.55f, 0.32f, 0.22f));
        // The roof's underside is at 4.375, just below the wall tops at 4.4, so no gap shows. It
        // is drawn only and gets no collider box.
        mesh.AddBox(new Vector3(9.6f, 0.25f, 8f), MeshBuilder.At(new Vector3(0, 4.5f, WorkshopScene.CarAt.Z + 0.6f)), new Color(0.35f, 0.36f, 0.4f));
        var yard = new SceneObject("Yard");
        yard.AddComponent<MeshRenderer>(r => { r.Mesh = mesh.ToMesh("Yard"); r.SharedMaterial = mats.Opaque; });
        yard.AddComponent<BoxSetCollider>(c =>
        {
            // The ground's collider is 1 thick, deeper than the drawn slab, but shares its top at
            // height 0.
            c.Add(new Vector3(0, -0.5f, 0), new Vector3(WorkshopScene.YardSize, 1f, WorkshopScene.YardSize));
            foreach (var (at, size) in walls) c.Add(at, size);
            foreach (var (at, size) in shed) c.Add(at, size);
        });
        var lamp = new SceneObject("ShedLight").AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 12; l.Intensity = 1.2f; l.Color = new Color(1f, 0.93f, 0.8f); });
        // This hangs the lamp at 4.02, under the roof.
        lamp.Transform.Position = WorkshopScene.CarAt + new Vector3(0, 4f, 0);
    }
}
