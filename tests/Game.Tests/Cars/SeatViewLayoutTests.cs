/*
 * Checks, for the cars in the index list, that the buttons placed at a car's anchors are usable
 * from the driver's seat. It builds the car, projects its button anchors through the driver's
 * camera onto a 1280x720 screen, and gives them the sizes of the button templates. The resulting
 * rectangles must lie on the free part of the screen, miss the HUD controls and keep a gap between
 * one another.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

public class SeatViewLayoutTests
{
    // The seat view's lens, on a 1280x720 screen.
    private const float Fov = 74f, LookDown = 14f, W = 1280f, H = 720f;

    /// <summary>
    /// Returns pixels with the origin at the top left and y growing downwards. An anchor behind or
    /// almost at the lens fails here, since dividing by its depth would give a meaningless
    /// position.
    /// </summary>
    private static Vector2 Project(Transform cam, Vector3 world)
    {
        // The downward pitch is multiplied on the right, so it turns about the camera's own axis,
        // however the seat is oriented.
        var rot = cam.Rotation * MathUtil.Euler(LookDown, 0, 0);
        var local = Vector3.Transform(world - cam.Position, Quaternion.Inverse(rot));
        Assert.True(local.Z > 0.05f, "anchor behind the seat view");
        // Fov is the vertical angle, so the horizontal half-extent is this tangent times W / H. A
        // point straight ahead lands at (640, 360), and one with Y / Z equal to tanH lands at y =
        // 0.
        float tanH = MathF.Tan(Fov * 0.5f * MathUtil.Deg2Rad);
        return new Vector2((local.X / local.Z / (tanH * W / H) + 1f) * W * 0.5f, (1f - local.Y / local.Z / tanH) * H * 0.5f);
    }

    // A template's size on the 1280x720 screen (the canvas scales 1920x1080 by two thirds).
    private static Vector2 SizeOf(SceneObject? template) => template!.GetComponent<RectTransform>()!.SizeDelta * (W / 1920f);

    [Theory]
    [MemberData(nameof(CarModelTests.CarIndexes), MemberType = typeof(CarModelTests))]
    public void DriverViewButtonsStayApartOnScreenAndClearOfTheTouchControls(int index)
    {
        using var e = new TestEngine();
        var parts = CarRegistry.Build(index, Vector3.Zero, Quaternion.Identity).GetComponent<CarParts>()!;
        var t = new SceneObject("Templates").AddComponent<CarInteractionController>();
        CarButtonTemplates.Apply(t);
        var driver = parts.Seats[0];
        var passenger = parts.Seats[1];
        // Pairs an anchor with the template shown there. The passenger's window and door reuse the
        // driver's templates, as both seats' buttons are seen from the driver's view.
        var anchors = new (string, Transform?, Vector2)[]
        {
            ("horn", parts.HornButtonPosition, SizeOf(t.HornButton)), ("start", parts.StartButtonPos, SizeOf(t.StartButton)),
            ("light", parts.LightButtonPos, SizeOf(t.LightButton)), ("indicator", parts.IndicatorButtoPos, SizeOf(t.IndicatorButton)),
            ("wiper", parts.WiperButtonPos, SizeOf(t.WiperButton)), ("radio", parts.RadioButtonPos, SizeOf(t.RadioButton)),
            ("gear", parts.GearButtonPos, SizeOf(t.GearButton)), ("brake", parts.BrakeButtonPos, SizeOf(t.BrakeButton)),
            ("cleaning", parts.DashboardCleaningButton, SizeOf(t.CleaningButton)),
            ("getout", driver.GetOutButtonPos, SizeOf(t.GetOutButton)), ("window", driver.WindowButtonPos, SizeOf(t.WindowButton)),
            ("door", driver.In_DoorButtonPos, SizeOf(t.In_DoorButton)), ("next window", passenger.WindowButtonPos, SizeOf(t.WindowButton)),
            ("next door", passenger.In_DoorButtonPos, SizeOf(t.In_DoorButton)), ("next seat", passenger.SeatButtonPos, SizeOf(t.SeatButton)),
        };
        var cam = driver.Camera!.Transform;
        var points = anchors.Select(a => (a.Item1, p: Project(cam, a.Item2!.Position), size: a.Item3)).ToList();
        var hud = CarHud.Layout.All.Select(l => CarHud.Layout.OnScreen(l, W, H)).ToList();
        foreach (var (name, p, size) in points)
        {
            Vector2 min = p - size * 0.5f, max = p + size * 0.5f;
            // The whole rectangle must fit, not just its centre, and the top 140 pixels must stay
            // free.
            Assert.True(min.X >= 0 && max.X <= W && min.Y > 140 && max.Y <= H, $"{name} at {p} is off the free screen");
            foreach (var (hmin, hmax) in hud)
                Assert.False(min.X < hmax.X && hmin.X < max.X && min.Y < hmax.Y && hmin.Y < max.Y, $"{name} at {p} sits on the HUD's {hmin}..{hmax}");
        }
        // Starting j after i compares each pair once and no button with itself.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                var d = points[i].p - points[j].p;
                // Half of both sizes plus 4 pixels: two buttons 60 wide need centres more than 64
                // apart. Clearing one axis is enough, so buttons may share a row or a column.
                var room = (points[i].size + points[j].size) * 0.5f + new Vector2(4, 4);
                Assert.True(MathF.Abs(d.X) > room.X || MathF.Abs(d.Y) > room.Y, $"{points[i].Item1} and {points[j].Item1} overlap: {points[i].p} {points[j].p}");
            }
    }
}
