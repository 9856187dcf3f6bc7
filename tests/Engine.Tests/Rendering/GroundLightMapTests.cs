/*
 * Checks the light baked into the ground map and the way draws avoid counting that light twice.
 * The first test bakes lamps straight from GroundLightMap.Source values, with no engine, and
 * compares samples with the falloff formula. The second builds a scene and a SceneDrawList and
 * looks up which lights each renderer was given: a ground-lit one must lack the baked lamp,
 * another must have it.
 */
using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Rendering;

public class GroundLightMapTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// A spot 6 m up, pointing straight down with a 140 degree cone. Its colour is grey, so reading
    /// the red channel of a sample is enough.
    /// </summary>
    private static GroundLightMap.Source Lamp(float x, float z, float range = 16, float intensity = 1.6f) =>
        new(new Vector3(x, 6, z), Down, range, 140, new Color(intensity, intensity, intensity), LightType.Spot);

    [Fact]
    public void BakedLightFallsOffLikeTheShaderAndPoolsAddUpWhileTheBorderStaysDark()
    {
        var one = GroundLightMap.Bake([Lamp(0, 0)], -20, -20, 20, 20, 0.5f);
        // Straight under the lamp: distance 6 of 16, full cone, light from straight above.
        float expected = 1.6f * MathF.Pow(1 - 6f * 6f / (16f * 16f), 2);
        // The falloff is (1 - 36 / 256) squared = 0.739, times 1.6 = 1.18; one decimal leaves room
        // for the grid and the small offset from the centre.
        Assert.Equal(expected, one.Sample(0.1f, 0.1f).r, 1);
        // Beyond the range on the ground (sqrt(16^2 - 6^2) = 14.8 m out) and outside the picture: no light.
        Assert.Equal(0, one.Sample(15.5f, 0).r, 2);
        Assert.Equal(0, one.Sample(400, 400).r, 2);
        // This corner is also some 28 m from the lamp, beyond its range of 16.
        Assert.Equal(0, one.Sample(one.MinX, one.MinZ).r, 2);

        // Two lamps 10 m apart light the ground between them with both.
        var two = GroundLightMap.Bake([Lamp(-5, 0), Lamp(5, 0)], -20, -20, 20, 20, 0.5f);
        float left = GroundLightMap.Bake([Lamp(-5, 0)], -20, -20, 20, 20, 0.5f).Sample(0.1f, 0.1f).r;
        float right = GroundLightMap.Bake([Lamp(5, 0)], -20, -20, 20, 20, 0.5f).Sample(0.1f, 0.1f).r;
        // Guards the sum below, which two dark maps would satisfy as well.
        Assert.True(left > 0.3f && right > 0.3f);
        Assert.Equal(left + right, two.Sample(0.1f, 0.1f).r, 1);
        // A lamp switched off bakes nothing; a pool brighter than the stored range is held at its top.
        Assert.Equal(0, GroundLightMap.Bake([Lamp(0, 0, intensity: 0)], -20, -20, 20, 20, 0.5f).Sample(0, 0).r, 2);
        // Unlimited, the value would be about 50 * 0.739 = 37.
        Assert.Equal(GroundLightMap.ValueScale, GroundLightMap.Bake([Lamp(0, 0, intensity: 50)], -20, -20, 20, 20, 0.5f).Sample(0.1f, 0.1f).r, 1);
    }

    [Fact]
    public void GroundThatReadsTheMapSkipsTheBakedLampsButKeepsEveryOtherLight()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -30);
        var m = new Material(Color.White);
        MeshRenderer Slab(string name, bool ground)
        {
            var o = new SceneObject(name);
            // GroundLit is the one setting in which the two slabs differ; mesh, material and place
            // are the same.
            return o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(20, 0.2f, 20)); r.SharedMaterial = m; r.GroundLit = ground; });
        }
        var road = Slab("Road", ground: true);
        var wall = Slab("Wall", ground: false);
        Light Spot(string name, bool baked)
        {
            var l = new SceneObject(name).AddComponent<Light>(x => { x.Type = LightType.Spot; x.SpotAngle = 140; x.Range = 16; x.BakedIntoGround = baked; });
            // Both spots hang at the same point with the same cone, so BakedIntoGround alone can
            // explain a different light list.
            l.Transform.Position = new Vector3(0, 6, 0);
            l.Transform.Rotation = MathUtil.Euler(90, 0, 0);
            return l;
        }
        Spot("Lamp", baked: true);
        var headlight = Spot("Headlight", baked: false);
        t.Step();

        var list = new SceneDrawList();
        list.Build(t.Ctx, cam);
        IEnumerable<Light> LightsOf(MeshRenderer r)
        {
            var d = list.Opaque.Single(x => x.Renderer == r);
            // A draw holds a range of LightIndices, and each entry there is an index into Lights;
            // the two steps turn it back into Light objects.
            return Enumerable.Range(d.LightStart, d.LightCount).Select(i => list.Lights[list.LightIndices[i]]);
        }
        Assert.Equal([headlight], LightsOf(road));
        // The wall does not read the map, so it would lose the lamp's light if the baked lamp were
        // skipped here too.
        Assert.Equal(2, LightsOf(wall).Count());
    }
}
