/*
 * Checks that a Material can be set through property names, including names used by other shaders,
 * and that copies do not share state. The first test writes by name and reads through the typed
 * properties. The second follows one shared material through a copy, two renderers and a cloned
 * object, changing one at a time and checking that the others keep their colour.
 */
using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void PropertiesByNameIncludingOtherShadersNames()
    {
        var m = new Material();
        var tex = Texture.Solid(Color.Red);
        // Another name for _Color: the value is read back below under that name and through Color.
        m.SetColor("_MainColor", Color.Blue);
        m.SetTexture("_MainTexture", tex);
        m.SetFloat("_Glossiness", 0.8f);
        m.SetFloat("_Dirt", 0.4f);
        // A name without a typed property is kept too and read back by the same name.
        m.SetFloat("_Custom", 3f);
        Assert.Equal(Color.Blue, m.GetColor("_Color"));
        Assert.Equal(Color.Blue, m.Color);
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(0.8f, m.Smoothness);
        Assert.Equal(0.4f, m.Dirt);
        Assert.Equal(3f, m.GetFloat("_Custom"));
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_Nothing"));
        // An unknown name reads as 0 and does not throw, so HasProperty is needed to tell it from
        // a stored 0.
        Assert.Equal(0f, m.GetFloat("_Nothing"));
        m.MainTextureScale = new Vector2(4, 2);
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.Equal(new Vector2(4, 2), m.GetTextureScale("_MainTex"));
        Assert.False(m.IsTransparent);
        // Transparency follows the colour's alpha: the opaque blue above was not transparent, half
        // alpha is.
        m.Color = Color.Blue.WithAlpha(0.5f);
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void CopiesAndRendererInstancesAreIndependent()
    {
        using var t = new TestEngine();
        var shared = new Material(Color.White, "Paint");
        var copy = new Material(shared);
        copy.SetColor("_Color", Color.Red);
        copy.SetFloat("_Dirt", 1f);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(0f, shared.Dirt);

        var a = new SceneObject("a").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        a.Material.Color = Color.Green;
        // Reading Material gives the renderer its own copy once; later reads return that same
        // object.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.White, b.Material.Color);
        Assert.Equal(Color.White, shared.Color);
        // SharedMaterial now refers to the renderer's own copy as well.
        Assert.NotSame(shared, a.SharedMaterial);

        // A copied object keeps the template's look in materials of its own.
        var clone = SceneObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Green, clone.Material.Color);
        clone.Material.Color = Color.Blue;
        Assert.Equal(Color.Green, a.Material.Color);
    }
}
