/*
 * Checks the geometry made by MeshBuilder and the index rules of Mesh. The primitives run through
 * one shared test of size, unit normals and winding; further tests cover exact counts, placing
 * pieces under a transform and changing mesh data. Winding is tested through the cross product of
 * two triangle edges, which must point away from the solid. AssertClose, at the end, serves the
 * camera tests too.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The last value is the expected size of the bounds. The capsule's height of 3 includes its
    /// round ends, and the plane has no height.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Primitives => new()
    {
        { "box", MeshBuilder.Box(new Vector3(2, 1, 4)), new Vector3(2, 1, 4) },
        { "rounded box", MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.3f), new Vector3(2, 1, 4) },
        { "sphere", MeshBuilder.Sphere(1.5f), new Vector3(3, 3, 3) },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 3f), new Vector3(1, 3, 1) },
        { "capsule", MeshBuilder.Capsule(0.5f, 3f), new Vector3(1, 3, 1) },
        { "plane", MeshBuilder.Plane(new Vector2(10, 6), 3), new Vector3(10, 0, 6) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwardWithUnitNormalsAndTheirSize(string name, Mesh mesh, Vector3 size)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        var center = mesh.Bounds.Center;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Front faces wind clockwise seen from outside: the cross product points along the normals, away from the centre.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"{name} triangle {t / 3} faces inward");
            var mid = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            // The plane is left out because its centre lies in its own surface, which makes this
            // product 0.
            if (name != "plane") Assert.True(Vector3.Dot(face, mid - center) > 0, $"{name} triangle {t / 3} points at the centre");
        }
        AssertClose(size, mesh.Bounds.Size, 0.02f);
        AssertClose(Vector3.Zero, center, 0.02f);
    }

    [Fact]
    public void BoxHasFourCornersPerFaceAndPlaneFacesUp()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Six faces with 4 corners and 2 triangles each; corners are not shared between faces, as
        // every face needs its own normal.
        Assert.Equal((24, 12), (box.VertexCount, box.TriangleCount));
        var plane = MeshBuilder.Plane(new Vector2(1, 1), 2);
        // Two cells a side give 3 x 3 vertices and 2 x 2 x 2 triangles.
        Assert.Equal((9, 8), (plane.VertexCount, plane.TriangleCount));
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void AppendMovesPiecesAndAMirrorKeepsThemOutsideOut()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.One, MeshBuilder.At(new Vector3(10, 0, 0)), Color.Red);
        // The scale applies first, so the box is mirrored about its own centre and then moved. A
        // mirror reverses the winding, which the builder has to turn back. No colour is given,
        // which yields white.
        b.AddBox(Vector3.One, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0));
        b.BeginSubMesh();
        b.Append(MeshBuilder.Sphere(0.5f), MeshBuilder.TRS(new Vector3(0, 5, 0), Quaternion.Identity, new Vector3(2, 1, 1)));
        var m = b.ToMesh();
        // The boxes set the extent in x and the bottom; the sphere, at y = 5 with radius 0.5, sets
        // the top.
        AssertClose(new Vector3(-10.5f, -0.5f, -0.5f), m.Bounds.Min, 1e-4f);
        AssertClose(new Vector3(10.5f, 5.5f, 0.5f), m.Bounds.Max, 1e-4f);
        Assert.Equal(2, m.SubMeshCount);
        // Start and count of the indices: two boxes of 12 triangles make 24 * 3 = 72, all before
        // BeginSubMesh.
        Assert.Equal((0, 24 * 3), m.GetSubMesh(0));
        Assert.Equal(Color.Red, m.Colors![0]);
        // Vertices 0 to 23 belong to the red box, so 24 is the first of the mirrored one.
        Assert.Equal(Color.White, m.Colors[24]);
        for (int t = 0; t < 36; t += 3)
        {
            int i = 36 + t; // the mirrored box
            var (p0, p1, p2) = (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(Vector3.Dot(face, (p0 + p1 + p2) / 3f - new Vector3(-10, 0, 0)) > 0);
            // The stored normal must agree with the winding: correcting one without the other
            // would light the box wrongly.
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i]]) > 0);
        }
    }

    [Fact]
    public void SetDataRejectsBadIndicesAndVersionBumpsOnChange()
    {
        var mesh = new Mesh();
        // Index 1 points past the single vertex.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [0, 0, 1]));
        int v = mesh.Version;
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 2, 1]);
        Assert.True(mesh.Version > v);
        // No normals were passed, so they come from the winding: with order 0, 2, 1 the edges are
        // +Y and +X, whose cross product is -Z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
    }

    /// <summary>
    /// Measures the distance between the points, so the tolerance covers all three axes together.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
