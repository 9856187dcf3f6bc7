/*
 * Checks how a MaterialHolder routes colour, smoothness, dirt and texture changes to the target
 * its settings select: a light, one slot of a mesh renderer, or the material behind a sprite,
 * particle system or decal. Each test puts the target component and a holder on scene objects,
 * changes values through the holder, then reads them back through the holder or from the target
 * itself. No test steps the engine, so the holder has to find its target when it is called.
 */
using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Garage;

public class MaterialHolderTests
{
    [Fact]
    public void ALightHolderHasColourOnly()
    {
        using var e = new TestEngine();
        var o = new SceneObject("Lamp");
        var light = o.AddComponent<Light>(l => l.Color = Color.Red);
        var h = o.AddComponent<MaterialHolder>(x => x.type = MaterialHolder.Type.Light);
        Assert.Null(h.GetMaterial());
        Assert.Equal(Color.Red, h.GetColor());
        h.ChangeColor(Color.Blue);
        Assert.Equal(Color.Blue, light.Color);
        // A light has no material to carry these three values, so the writes are dropped and the
        // reads below give 0 instead of 0.9 and 0.8.
        h.ChangeSmoothness(0.9f);
        h.SetDirt(0.8f);
        h.ChangeTexture(Texture.Solid(Color.Green));
        Assert.Equal(0f, h.GetSmoothness());
        Assert.Equal(0f, h.GetDirtValue());
    }

    [Fact]
    public void AMeshHolderChangesItsOwnRendererOnly()
    {
        using var e = new TestEngine();
        // This one material sits in slot 1 of both renderers, and MaterialIndex = 1 makes each
        // holder address it. A write that reached the shared material itself would also show in b
        // and in shared.Color.
        var shared = new Material(Color.White) { Smoothness = 0.5f };
        MaterialHolder Make(string n)
        {
            var o = new SceneObject(n);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(Vector3.One); r.SharedMaterials = [new Material(Color.Gray), shared]; });
            return o.AddComponent<MaterialHolder>(h => h.MaterialIndex = 1);
        }
        var a = Make("a");
        var b = Make("b");
        var tex = Texture.Solid(Color.Green);
        a.ChangeColor(Color.Red);
        a.ChangeSmoothness(0.9f);
        a.ChangeTexture(tex);
        a.SetDirt(0.6f);
        Assert.Equal(Color.Red, a.GetColor());
        Assert.Equal(0.9f, a.GetSmoothness());
        Assert.Equal(0.6f, a.GetDirtValue());
        Assert.Same(tex, a.GetMaterial()!.MainTexture);
        Assert.Equal(Color.White, b.GetColor());
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Gray, a.SceneObject.GetComponent<MeshRenderer>()!.Materials[0].Color);
    }

    [Fact]
    public void SpriteParticleAndDecalHoldersReachTheirMaterials()
    {
        using var e = new TestEngine();
        var sprite = new SceneObject("Badge");
        sprite.AddComponent<SpriteRenderer>();
        var smoke = new SceneObject("Smoke");
        smoke.AddComponent<ParticleSystem>();
        var decal = new SceneObject("Decal");
        decal.AddComponent<DecalProjector>();
        foreach (var (o, type) in new[] { (sprite, MaterialHolder.Type.Sprite), (smoke, MaterialHolder.Type.ParticleSystem), (decal, MaterialHolder.Type.Decal) })
        {
            var h = o.AddComponent<MaterialHolder>(x => x.type = type);
            h.ChangeColor(Color.Yellow);
            Assert.NotNull(h.GetMaterial());
            Assert.Equal(Color.Yellow, h.GetColor());
            h.SetDirt(0.25f);
            Assert.Equal(0.25f, h.GetDirtValue());
        }
        // The test never adds a MeshRenderer to the decal; the one read here comes with the
        // projector, and the holder's colour must arrive in its first material.
        Assert.Equal(Color.Yellow, decal.GetComponent<MeshRenderer>()!.Materials[0].Color);
    }

    [Fact]
    public void AnExplicitMaterialAndAnotherObjectAreFollowed()
    {
        using var e = new TestEngine();
        var target = new SceneObject("Target");
        target.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Color.White));
        var holderObj = new SceneObject("Holder");
        // The holder's own object has no renderer, so the colour can only land by way of
        // MatTransform.
        var h = holderObj.AddComponent<MaterialHolder>(x => x.MatTransform = target.Transform);
        h.ChangeColor(Color.Blue);
        Assert.Equal(Color.Blue, target.GetComponent<MeshRenderer>()!.Materials[0].Color);
        var own = new Material(Color.Black);
        // An explicit material wins over MatTransform. Setting it back to null below makes the
        // holder follow the target again.
        h.material = own;
        h.ChangeColor(Color.Green);
        Assert.Equal(Color.Green, own.Color);
        // An index past the renderer's materials reaches nothing and breaks nothing.
        h.material = null;
        // The target has a single material, so index 4 is out of range. GetColor then answers
        // white, although slot 0 was turned blue above.
        h.MaterialIndex = 4;
        h.ChangeColor(Color.Red);
        Assert.Equal(Color.White, h.GetColor());
    }
}
