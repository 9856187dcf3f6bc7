/*
 * Gives callers one set of colour, smoothness, texture and dirt calls for several kinds of
 * renderer and for lights. Most calls go through GetMaterial, which picks the material by type;
 * lights branch off earlier because they have only a colour. When nothing is found, setters do
 * nothing and getters return white or 0, so callers need no null checks.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// The adapter from a part object to one material (or a light) for colour, smoothness, texture and dirt.
/// The material is looked up on every call, so a renderer swapped under the holder is followed.
/// </summary>
public sealed class MaterialHolder : Component
{
    public enum Type { MeshRenderer = 0, Sprite = 1, Light = 2, ParticleSystem = 3, Decal = 4 }

    public Type type = Type.MeshRenderer;
    /// <summary>
    /// This and the three names below are the shader properties used in the material calls; an
    /// object whose shader uses other names can override them.
    /// </summary>
    public string TextureContex = Material.MainTexProperty;
    public string ColorContex = Material.ColorProperty;
    public string SmoothnessContex = Material.GlossinessProperty;
    public string DirtContex = Material.DirtProperty;
    public Transform? MatTransform;
    public int MaterialIndex;
    /// <summary>
    /// When set, it wins over the renderer lookup for every type but Light, and MatTransform and
    /// MaterialIndex are then ignored.
    /// </summary>
    public Material? material;

    /// <summary>
    /// The object searched for the renderer or light: MatTransform's if assigned, otherwise the
    /// holder's own.
    /// </summary>
    private SceneObject Target => (MatTransform ?? Transform).SceneObject;

    public Material? GetMaterial()
    {
        if (type == Type.Light) return null;
        if (material is not null) return material;
        return type switch
        {
            Type.MeshRenderer => Pick(Target.GetComponent<MeshRenderer>()?.Materials),
            Type.Sprite => Pick(Target.GetComponent<SpriteRenderer>()?.Materials),
            Type.ParticleSystem => Pick(Target.GetComponent<ParticleSystem>()?.Materials),
            Type.Decal => Target.GetComponent<DecalProjector>()?.OwnMaterial,
            _ => null,
        };
    }

    /// <summary>
    /// An index outside the list gives null, not an exception: MaterialIndex 1 on a renderer with
    /// one material finds nothing. Decals skip this step and use their own material.
    /// </summary>
    private Material? Pick(Material[]? materials) =>
        materials is { Length: > 0 } && MaterialIndex >= 0 && MaterialIndex < materials.Length ? materials[MaterialIndex] : null;

    public void ChangeColor(Color color)
    {
        if (type == Type.Light)
        {
            if (Target.GetComponent<Light>() is { } light) light.Color = color;
            return;
        }
        GetMaterial()?.SetColor(ColorContex, color);
    }

    public Color GetColor()
    {
        // White stands in both for a missing light and for a missing material.
        if (type == Type.Light) return Target.GetComponent<Light>()?.Color ?? Color.White;
        return GetMaterial()?.GetColor(ColorContex) ?? Color.White;
    }

    public void ChangeSmoothness(float value)
    {
        if (type == Type.Light) return;
        GetMaterial()?.SetFloat(SmoothnessContex, value);
    }

    /// <summary>A light has no smoothness: 0.</summary>
    public float GetSmoothness() => type == Type.Light ? 0f : GetMaterial()?.GetFloat(SmoothnessContex) ?? 0f;

    /// <summary>
    /// A null texture is passed on to the material as it is.
    /// </summary>
    public void ChangeTexture(Texture? texture)
    {
        if (type == Type.Light) return;
        GetMaterial()?.SetTexture(TextureContex, texture);
    }

    public void SetDirt(float value)
    {
        if (type == Type.Light) return;
        GetMaterial()?.SetFloat(DirtContex, value);
    }

    public float GetDirtValue() => type == Type.Light ? 0f : GetMaterial()?.GetFloat(DirtContex) ?? 0f;
}
