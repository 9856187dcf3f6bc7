namespace CityDrive.Engine.Rendering;

public enum FogMode { Linear, Exponential }

/// <summary>Sky, ambient light, sun and fog of a scene: <c>scene.Get&lt;RenderSettings&gt;()</c>.</summary>
public sealed class RenderSettings
{
    /// <summary>Sky colour overhead and at the horizon (the backdrop of cameras that clear to the sky).</summary>
    public Color SkyColor = new(0.32f, 0.52f, 0.82f);
    public Color HorizonColor = new(0.72f, 0.82f, 0.92f);
    public Color AmbientColor = new(0.55f, 0.58f, 0.65f);
    public float AmbientIntensity = 1f;
    /// <summary>The directional light used as the sun; null = the brightest enabled directional light.</summary>
    public Light? Sun;
    public bool Fog;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.72f, 0.8f, 0.88f);
    public float FogStart = 60f;
    public float FogEnd = 400f;
    /// <summary>Density of exponential fog, per metre.</summary>
    public float FogDensity = 0.01f;
    /// <summary>Lamps baked over the ground, read by renderers marked <see cref="MeshRenderer.GroundLit"/>; null = none.</summary>
    public GroundLightMap? GroundLight;

    /// <summary>The settings of the context's active scene.</summary>
    public static RenderSettings Of(EngineContext ctx) => ctx.Scenes.Active.Get<RenderSettings>();

    public static RenderSettings Current => Of(EngineContext.Current);

    /// <summary>The sun as set, else the brightest enabled directional light, else none.</summary>
    public Light? ResolveSun(EngineContext ctx)
    {
        if (Sun is { IsActiveAndEnabled: true, IsDestroyed: false }) return Sun;
        Light? best = null;
        foreach (var l in RenderRegistry.Of(ctx).Lights)
            if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
        return best;
    }
}
