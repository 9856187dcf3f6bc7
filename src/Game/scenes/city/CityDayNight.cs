using CityDrive.Engine.Rendering;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>The city kit's day/night switch: one flag, and a switch that applies it to sky, sun, ambient, lamps and windows.</summary>
public class CityDayNight : Component
{
    public bool IsNight;
    public Light? Sun;
    /// <summary>Materials that glow at night (lit windows, lamp heads) and the glow each gets.</summary>
    public Material[] NightGlow = Array.Empty<Material>();
    public Color[] NightGlowColors = Array.Empty<Color>();
    public StreetLamps? Lamps;

    public Color DaySky = new(0.36f, 0.56f, 0.86f), DayHorizon = new(0.75f, 0.84f, 0.93f), DayAmbient = new(0.58f, 0.6f, 0.66f);
    public Color NightSky = new(0.02f, 0.03f, 0.08f), NightHorizon = new(0.09f, 0.1f, 0.18f), NightAmbient = new(0.13f, 0.14f, 0.22f);
    public Color DaySun = new(1f, 0.96f, 0.88f), NightSun = new(0.55f, 0.62f, 0.85f);
    public float DaySunIntensity = 1.0f, NightSunIntensity = 0.12f;

    /// <summary>Raised after every switch with the new flag.</summary>
    public GameEvent<bool> OnSwitched = new();
    public int Switches { get; private set; }

    public void Switch()
    {
        Switches++;
        Apply();
        OnSwitched.Invoke(IsNight);
    }

    private void Apply()
    {
        if (SceneObject.Scene is not { } scene) return;
        var rs = scene.Get<RenderSettings>();
        rs.SkyColor = IsNight ? NightSky : DaySky;
        rs.HorizonColor = IsNight ? NightHorizon : DayHorizon;
        rs.AmbientColor = IsNight ? NightAmbient : DayAmbient;
        rs.FogColor = rs.HorizonColor;
        rs.Fog = true;
        rs.FogStart = IsNight ? 40 : 120;
        rs.FogEnd = IsNight ? 320 : 650;
        if (Sun is not null)
        {
            Sun.Color = IsNight ? NightSun : DaySun;
            Sun.Intensity = IsNight ? NightSunIntensity : DaySunIntensity;
            rs.Sun = Sun;
        }
        for (int i = 0; i < NightGlow.Length; i++)
            NightGlow[i].EmissionColor = IsNight && i < NightGlowColors.Length ? NightGlowColors[i] : Color.Black;
        if (Lamps is not null) Lamps.LightsOn = IsNight;
    }
}
