using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Rendering;

public class StaticMeshMergerTests
{
    private static MeshRenderer Part(string name, Transform parent, Vector3 at, Material m)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(Vector3.One); r.SharedMaterial = m; });
    }

    // The alpha of a merged untextured part's vertices holds its dirt.
    private static (float, float, float) Rgb(Color c) => (c.r, c.g, c.b);

    private static int Draws(TestEngine t)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -20);
        var list = new SceneDrawList();
        list.Build(t.Ctx, cam);
        SceneObject.Destroy(cam.SceneObject);
        return list.DrawCount;
    }

    [Fact]
    public void PartsThatKeepStillAreOneDrawPerLookAndFollowColourShowHideAndMotion()
    {
        using var t = new TestEngine();
        var car = new SceneObject("Car");
        var merger = car.AddComponent<StaticMeshMerger>(m => m.SettleFrames = 5);
        var red = Part("Left", car.Transform, new Vector3(-1, 0, 0), new Material(Color.Red) { Smoothness = 0.5f });
        var blue = Part("Right", car.Transform, new Vector3(1, 0, 0), new Material(Color.Blue) { Smoothness = 0.2f, Reflection = 0.3f });
        var dull = Part("Bumper", car.Transform, new Vector3(0, 1, 0), new Material(new Color(0.5f, 0.5f, 0.5f)) { Smoothness = 0.1f, Dirt = 0.2f, DoubleSided = true });
        var lamp = Part("Lamp", car.Transform, new Vector3(0, 2, 0), new Material(Color.White) { Smoothness = 0.5f });
        lamp.SceneObject.AddComponent<DrawnApart>();
        t.Step(2);

        // Red and blue differ only in colour and shine (baked into the vertices): one draw; the bumper is drawn
        // from both sides, its own look; the lamp stays apart.
        Assert.Equal(3, Draws(t));
        Assert.True(red.DrawnMerged && blue.DrawnMerged && dull.DrawnMerged);
        Assert.False(lamp.DrawnMerged);
        var mesh = merger.Output!.Mesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Contains(Rgb(Color.Red), mesh.Colors!.Select(Rgb));
        Assert.True(merger.Output.SharedMaterials[0].VertexShine);
        Assert.Contains(new Vector2(0.5f, 0), mesh.Uvs);
        Assert.Contains(new Vector2(0.2f, 0.3f), mesh.Uvs);
        // The parts sit where they stood, in the car's space.
        Assert.Equal(-1.5f, mesh.Bounds.Min.X, 3);
        Assert.Equal(1.5f, mesh.Bounds.Max.X, 3);
        Assert.Equal(1.5f, mesh.Bounds.Max.Y, 3);
        int builds = merger.Rebuilds;

        // Dirt and shine are written over the part's vertices (the draw's dirt is its dirtiest part's); a new colour
        // is baked in anew.
        dull.SharedMaterial!.Dirt = 0.4f;
        blue.SharedMaterial!.Dirt = 0.3f;
        t.Step();
        Assert.Equal(builds, merger.Rebuilds);
        Assert.Equal(0.4f, merger.Output.SharedMaterials[1].Dirt);
        Assert.Equal(0.3f, merger.Output.SharedMaterials[0].Dirt);
        Assert.Contains(merger.Output.Mesh!.Colors!, c => c.b == 1 && MathF.Abs(c.a - 0.3f) < 1e-6f);
        red.SharedMaterial!.Color = Color.Green;
        t.Step();
        Assert.Equal(builds + 1, merger.Rebuilds);
        Assert.Contains(Rgb(Color.Green), merger.Output.Mesh!.Colors!.Select(Rgb));
        Assert.DoesNotContain(Rgb(Color.Red), merger.Output.Mesh.Colors!.Select(Rgb));
        int looks = merger.Output.Mesh!.LooksVersion;
        red.SharedMaterial.Smoothness = 0.9f;
        t.Step();
        Assert.Equal(builds + 1, merger.Rebuilds);
        Assert.NotEqual(looks, merger.Output.Mesh!.LooksVersion);
        Assert.Contains(new Vector2(0.9f, 0), merger.Output.Mesh.Uvs);
        Assert.Contains(new Vector2(0.2f, 0.3f), merger.Output.Mesh.Uvs);

        // A hidden part leaves the merged mesh at once.
        blue.SceneObject.SetActive(false);
        t.Step();
        Assert.DoesNotContain(Rgb(Color.Blue), merger.Output.Mesh.Colors!.Select(Rgb));
        Assert.False(blue.DrawnMerged);
        blue.SceneObject.SetActive(true);

        // A moving part is drawn by itself, and joins again once it has kept still (twice as long each time it moved
        // after merging, so a part that moves now and then cannot cause a rebuild every few frames).
        t.Step(6);
        Assert.True(blue.DrawnMerged);
        for (int i = 0; i < 3; i++) { red.Transform.LocalRotation = MathUtil.Euler(0, i * 10 + 10, 0); t.Step(); }
        Assert.False(red.DrawnMerged);
        Assert.True(blue.DrawnMerged);
        t.Step(6);
        Assert.False(red.DrawnMerged);
        t.Step(5);
        Assert.True(red.DrawnMerged);

        // Moving the whole car moves nothing against it.
        builds = merger.Rebuilds;
        car.Transform.Position = new Vector3(50, 0, 3);
        t.Step(2);
        Assert.Equal(builds, merger.Rebuilds);
    }

    [Fact]
    public void TexturedPartsOfOnePictureShareADrawWhateverTheirDirtAndGetDirtyInPlace()
    {
        using var t = new TestEngine();
        var car = new SceneObject("Car");
        var merger = car.AddComponent<StaticMeshMerger>();
        var paint = Texture.Solid(Color.White);
        var roof = Part("Roof", car.Transform, new Vector3(0, 1, 0), new Material(Color.Red) { MainTexture = paint, Smoothness = 0.6f });
        var body = Part("Body", car.Transform, Vector3.Zero, new Material(Color.Red) { MainTexture = paint, Smoothness = 0.6f, Dirt = 0.5f });
        t.Step(2);
        Assert.Equal(1, Draws(t));
        var merged = merger.Output!.SharedMaterials[0];
        Assert.True(merged.VertexDirt);
        Assert.False(merged.VertexShine);
        Assert.Equal(0.5f, merged.Dirt);
        int builds = merger.Rebuilds;
        var mesh = merger.Output.Mesh!;
        var (colors, version, looks) = (mesh.Colors, mesh.Version, mesh.LooksVersion);

        roof.SharedMaterial!.Dirt = 0.8f;
        body.SharedMaterial!.Dirt = 0f;
        t.Step();
        Assert.Equal(builds, merger.Rebuilds);
        Assert.Equal(0.8f, merged.Dirt);
        Assert.Equal([0f, 0.8f], merger.Output.Mesh!.Colors!.Select(c => c.a).Distinct().Order());
        // The same mesh and arrays, marked for a rewrite of its colours only (the backend uploads no new mesh).
        Assert.Same(mesh, merger.Output.Mesh);
        Assert.Same(colors, mesh.Colors);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(looks + 1, mesh.LooksVersion);

        // Steady dirt changes make no garbage in the merger. Two rounds, the smaller counts: a one-off elsewhere in the
        // process (the runtime's own work landing on this thread) is not the merger's steady cost.
        t.Step(5);
        long least = long.MaxValue;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) { roof.SharedMaterial.Dirt = 0.3f + i * 0.01f; t.Step(); }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.InRange(least, 0, 1024);
    }
}
