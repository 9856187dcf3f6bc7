using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>One shape of a collider and where it sits in the collider's frame.</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);

/// <summary>A box of <see cref="Size"/> (full lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void BuildShapes(Vector3 scale, List<ShapePart> parts)
    {
        var s = Vector3.Max(Vector3.Abs(Size * scale), new Vector3(0.001f));
        parts.Add(new ShapePart(new BoxShape(s.X, s.Y, s.Z), Center * scale, Quaternion.Identity));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void BuildShapes(Vector3 scale, List<ShapePart> parts)
    {
        var a = Vector3.Abs(scale);
        float s = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        parts.Add(new ShapePart(new SphereShape(MathF.Max(Radius * s, 0.001f)), Center * scale, Quaternion.Identity));
    }
}

/// <summary>A capsule standing along the object's Y axis; <see cref="Height"/> includes both caps.</summary>
public class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    internal (float radius, float halfLength) ScaledSize(Vector3 scale)
    {
        float rs = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float r = MathF.Max(Radius * rs, 0.001f);
        float h = MathF.Max(Height * MathF.Abs(scale.Y), 2f * r + 0.0002f);
        return (r, (h - 2f * r) * 0.5f);
    }

    internal override void BuildShapes(Vector3 scale, List<ShapePart> parts)
    {
        var (r, half) = ScaledSize(scale);
        parts.Add(new ShapePart(new CapsuleShape(r, half * 2f), Center * scale, Quaternion.Identity));
    }
}

/// <summary>A static triangle mesh (terrain, ramps, city blocks). Never attached to a moving body.</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    /// <summary>Three indices a triangle.</summary>
    public int[] Triangles = Array.Empty<int>();

    internal override bool StaticOnly => true;

    internal override void BuildShapes(Vector3 scale, List<ShapePart> parts)
    {
        if (Vertices.Length == 0 || Triangles.Length < 3) return;
        var verts = new JVector[Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (Vertices[i] + Center) * scale;
        var mesh = new TriangleMesh(verts, Triangles, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) parts.Add(new ShapePart(t, Vector3.Zero, Quaternion.Identity));
    }
}

/// <summary>Many static boxes merged into one collider (a city block's buildings and kerbs), and upright posts.</summary>
public sealed class BoxSetCollider : Collider
{
    public readonly List<(Vector3 center, Vector3 size, Quaternion rotation)> Boxes = new();
    /// <summary>Upright cylinders: a car that glances off a round post slides round it, where a box's corner catches it.</summary>
    public readonly List<(Vector3 center, float radius, float height)> Posts = new();

    internal override bool StaticOnly => true;

    public void Add(Vector3 center, Vector3 size) => Boxes.Add((center, size, Quaternion.Identity));
    public void Add(Vector3 center, Vector3 size, Quaternion rotation) => Boxes.Add((center, size, rotation));
    public void AddPost(Vector3 center, float radius, float height) => Posts.Add((center, radius, height));

    internal override void BuildShapes(Vector3 scale, List<ShapePart> parts)
    {
        foreach (var (c, size, rot) in Boxes)
        {
            var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(0.001f));
            parts.Add(new ShapePart(new BoxShape(s.X, s.Y, s.Z), (c + Center) * scale, rot));
        }
        float rs = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        foreach (var (c, r, h) in Posts)
            parts.Add(new ShapePart(new CylinderShape(MathF.Max(h * MathF.Abs(scale.Y), 0.001f), MathF.Max(r * rs, 0.001f)), (c + Center) * scale, Quaternion.Identity));
    }
}
