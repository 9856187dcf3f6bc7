namespace CityDrive.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light shining along its object's forward (+Z) axis: the sun, a street lamp, a headlight.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float Range = 10f;
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle = 30f;
    public bool Shadows;
    /// <summary>The scene's <see cref="GroundLightMap"/> holds this light: renderers that read the map skip it.</summary>
    public bool BakedIntoGround;

    public Vector3 Direction => Transform.Forward;

    /// <summary>
    /// How far in (as a cosine) from a spot's edge its light fades in: over the outer 35% of the cone, plus a little
    /// so the width is never zero. The scene shader and the baked ground light share it.
    /// </summary>
    public static float SoftEdgeWidth(float coneEdgeCos) => (1 - coneEdgeCos) * 0.35f + 0.01f;

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(Context).Lights, this);
    protected override void OnDisable() => RenderRegistry.Of(Context).Lights.Remove(this);
}
