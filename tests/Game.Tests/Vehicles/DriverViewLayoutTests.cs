/*
 * Checks the driver's view for overlaps by reducing everything to screen rectangles. The test sits
 * in each car in turn, projects the steering wheel and the dials through the main camera, then
 * collects the active seat-view buttons and a fixed list of HUD parts. Each of those must stay on
 * the screen and off the wheel and dials, and no two may come within 4 pixels of each other.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

/// <summary>What the driver sees from the seat in the city: the wheel and the dials clear of every button and the HUD.</summary>
public class DriverViewLayoutTests
{
    /// <summary>
    /// The limits start inverted, so the first point replaces all four. Screen points (100, 200)
    /// and (160, 180) give a rectangle at (100, 180), 60 wide and 20 high. At least one point is
    /// needed, or the inverted limits end up in the result.
    /// </summary>
    private static UIRect Projected(Camera cam, IEnumerable<Vector3> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new UIRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A positive gap also counts near misses. With a gap of 4, a rectangle ending at 100 overlaps
    /// one starting at 103 but not one starting at 104. With 0, touching edges are allowed.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b, float gap) =>
        a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;

    [Theory]
    [MemberData(nameof(CarModelTests.CarIndexes), MemberType = typeof(CarModelTests))]
    public void FromTheDriversSeatTheWheelAndDialsShowAndNoButtonCoversThemOrAnother(int car)
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, car: car, frames: 20);
        var carObject = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        carObject.GetComponent<CarInteractionController>()!.GetIn(0);
        t.Step(5);
        // Forces the layout now, so the screen rectangles read below match the current frame.
        UISystem.Of(t.Ctx).LayoutNow();

        var cam = Camera.MainOf(t.Ctx)!;
        var wheel = carObject.Transform.FindDeep("SteeringWheel")!;
        // Takes 24 points, 15 degrees apart, on a circle of radius 0.19 in the wheel's local XY
        // plane.
        var rim = Enumerable.Range(0, 24).Select(i => wheel.TransformPoint(new Vector3(MathF.Cos(i * MathF.Tau / 24), MathF.Sin(i * MathF.Tau / 24), 0) * 0.19f));
        var wheelRect = Projected(cam, rim);
        var dials = carObject.Transform.FindDeep("Binnacle")!.SceneObject.GetComponent<MeshRenderer>()!.WorldBounds;
        // The three bits of k pick minimum or maximum on X, Y and Z, giving the eight corners of
        // the bounds. For example k = 5 takes Max.X, Min.Y and Max.Z.
        var dialsRect = Projected(cam, Enumerable.Range(0, 8).Select(k => new Vector3(
            (k & 1) == 0 ? dials.Min.X : dials.Max.X, (k & 2) == 0 ? dials.Min.Y : dials.Max.Y, (k & 4) == 0 ? dials.Min.Z : dials.Max.Z)));
        // The wheel reads as a wheel, not a wall: about a fifth of the screen's width, in its middle.
        Assert.InRange(wheelRect.Width, 160f, 300f);
        Assert.InRange(wheelRect.X + wheelRect.Width / 2, 600f, 680f);

        var values = SceneValues.Instance()!;
        var shown = new List<(string name, UIRect rect)>();
        foreach (var child in values.ButtonInstantiate!.Children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<RectTransform>() is { } rt) shown.Add((child.SceneObject.Name, rt.ScreenRect));
        // Guards the checks below, which would pass without testing anything if few or no buttons
        // were showing.
        Assert.True(shown.Count >= 12, $"only {shown.Count} seat-view buttons show");
        var hud = new List<(string name, UIRect rect)>();
        foreach (var name in new[] { "Left", "Right", "Gas", "Brake", "ResetButton", "SmokeButton", "DriftModelUI", "GearReadout", "ManualGearButton", "ConditionBars" })
        {
            var o = values.CarControllerUI!.Transform.FindDeep(name)!;
            Assert.True(o.SceneObject.ActiveInHierarchy, $"{name} is hidden at the wheel");
            hud.Add((name, o.SceneObject.GetComponent<RectTransform>()!.ScreenRect));
        }

        var all = shown.Concat(hud).ToList();
        foreach (var (name, r) in all)
        {
            Assert.False(Overlap(r, wheelRect, 0), $"{name} {r} covers the wheel {wheelRect}");
            Assert.False(Overlap(r, dialsRect, 0), $"{name} {r} covers the dials {dialsRect}");
            // The limits are fixed numbers, so this relies on the test engine's screen being 1280
            // by 720.
            Assert.True(r.X >= 0 && r.XMax <= 1280 && r.Y >= 0 && r.YMax <= 720, $"{name} {r} leaves the screen");
        }
        // Starting j after i compares each pair once and never a rectangle with itself.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(all[i].rect, all[j].rect, 4), $"{all[i].name} {all[i].rect} overlaps {all[j].name} {all[j].rect}");
    }
}
