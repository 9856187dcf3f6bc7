using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

public enum CargoKind { Box, Crate }

/// <summary>The models of the loads a walker carries: a taped cardboard box or a slatted wooden crate.</summary>
public static class CargoLoads
{
    private static readonly Color Cardboard = new(0.72f, 0.55f, 0.34f);
    private static readonly Color Tape = new(0.86f, 0.78f, 0.6f);
    private static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    private static readonly Color WoodDark = new(0.42f, 0.27f, 0.13f);

    /// <summary>A load object at the origin of its parent; its base sits on the parent's origin.</summary>
    public static SceneObject Create(string name, CargoKind kind, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var mb = new MeshBuilder();
        if (kind == CargoKind.Box)
        {
            var size = new Vector3(0.5f, 0.38f, 0.42f);
            mb.AddBox(size, MeshBuilder.At(new Vector3(0, size.Y / 2, 0)), Cardboard);
            mb.AddBox(new Vector3(0.09f, 0.005f, size.Z + 0.004f), MeshBuilder.At(new Vector3(0, size.Y + 0.002f, 0)), Tape);
        }
        else
        {
            var size = new Vector3(0.6f, 0.45f, 0.5f);
            mb.AddBox(size - new Vector3(0.04f), MeshBuilder.At(new Vector3(0, size.Y / 2, 0)), WoodDark);
            for (int i = 0; i < 3; i++)
            {
                float y = 0.06f + i * (size.Y - 0.12f) / 2;
                mb.AddBox(new Vector3(size.X, 0.09f, size.Z), MeshBuilder.At(new Vector3(0, y, 0)), Wood);
            }
            foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                mb.AddBox(new Vector3(0.07f, size.Y, 0.07f), MeshBuilder.At(new Vector3(x * (size.X / 2 - 0.03f), size.Y / 2, z * (size.Z / 2 - 0.03f))), Wood);
        }
        var material = new Material(Color.White, kind + " Load") { Smoothness = 0.1f };
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mb.ToMesh(name); r.SharedMaterial = material; });
        return o;
    }
}
