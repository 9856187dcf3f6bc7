using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>The materials more than one of the car's builders uses; each call makes a new one.</summary>
internal static class CarMaterials
{
    public static Material BodyPaint(CarSpec s) => new(s.Paint, "Body Paint") { Smoothness = s.PaintSmoothness, Reflection = s.PaintSmoothness * 0.4f };
    public static Material RoofPaint(CarSpec s) => new(s.RoofPaint, "Roof Paint") { Smoothness = s.PaintSmoothness, Reflection = s.PaintSmoothness * 0.4f };
    // Light enough that the cabin reads through it and the world through it from inside.
    public static Material Glass() => new(new Color(0.16f, 0.2f, 0.26f, 0.42f), "Glass") { Smoothness = 0.92f, Reflection = 0.5f, DoubleSided = true };
    // A closed glass shell: drawn from outside only, so from inside the door glass and windscreen are not doubled up.
    public static Material OneSidedGlass() { var g = Glass(); g.DoubleSided = false; return g; }
    public static Material Dark() => new(new Color(0.07f, 0.07f, 0.08f), "Trim") { Smoothness = 0.25f };
    public static Material Lamp(Color c, Color glow) => new(c, "Lamp") { Smoothness = 0.9f, EmissionColor = glow };
}
