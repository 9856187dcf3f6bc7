using CityDrive.Game.World.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

public class SeatViewLayoutTests
{
    // The seat view's lens, on a 1280x720 screen.
    private const float Fov = 74f, LookDown = 14f, W = 1280f, H = 720f;

    private static Vector2 Project(Transform cam, Vector3 world)
    {
        var rot = cam.Rotation * MathUtil.Euler(LookDown, 0, 0);
        var local = Vector3.Transform(world - cam.Position, Quaternion.Inverse(rot));
        Assert.True(local.Z > 0.05f, "anchor behind the seat view");
        float tanH = MathF.Tan(Fov * 0.5f * MathUtil.Deg2Rad);
        return new Vector2((local.X / local.Z / (tanH * W / H) + 1f) * W * 0.5f, (1f - local.Y / local.Z / tanH) * H * 0.5f);
    }

    [Theory]
    [MemberData(nameof(CarModelTests.CarIndexes), MemberType = typeof(CarModelTests))]
    public void DriverViewButtonsStayApartOnScreenAndClearOfTheTouchControls(int index)
    {
        using var e = new TestEngine();
        var parts = CarRegistry.Build(index, Vector3.Zero, Quaternion.Identity).GetComponent<CarParts>()!;
        var driver = parts.Seats[0];
        var passenger = parts.Seats[1];
        // Each button's on-screen size: round icons, or labels as wide as their Persian text.
        var icon = new Vector2(66, 66);
        var anchors = new (string, Transform?, Vector2)[]
        {
            ("horn", parts.HornButtonPosition, new(90, 50)), ("start", parts.StartButtonPos, icon), ("light", parts.LightButtonPos, new(105, 50)),
            ("indicator", parts.IndicatorButtoPos, new(135, 50)), ("wiper", parts.WiperButtonPos, new(200, 50)), ("radio", parts.RadioButtonPos, icon),
            ("gear", parts.GearButtonPos, icon), ("brake", parts.BrakeButtonPos, new(185, 50)), ("cleaning", parts.DashboardCleaningButton, icon),
            ("getout", driver.GetOutButtonPos, new(185, 50)), ("window", driver.WindowButtonPos, new(105, 50)), ("door", driver.In_DoorButtonPos, new(75, 50)),
            ("next window", passenger.WindowButtonPos, new(105, 50)), ("next door", passenger.In_DoorButtonPos, new(75, 50)),
            ("next seat", passenger.SeatButtonPos, new(170, 50)),
        };
        var cam = driver.Camera!.Transform;
        var points = anchors.Select(a => (a.Item1, p: Project(cam, a.Item2!.Position), size: a.Item3)).ToList();
        foreach (var (name, p, _) in points)
        {
            Assert.True(p.X is > 40 and < W - 40 && p.Y is > 230 and < H - 30, $"{name} at {p} is off the free screen");
            // Bottom corners: steering arrows on the left, pedals on the right.
            Assert.False(p.Y > 560 && (p.X < 590 || p.X > 990), $"{name} at {p} sits on the touch controls");
        }
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                var d = points[i].p - points[j].p;
                var room = (points[i].size + points[j].size) * 0.5f + new Vector2(4, 4);
                Assert.True(MathF.Abs(d.X) > room.X || MathF.Abs(d.Y) > room.Y, $"{points[i].Item1} and {points[j].Item1} overlap: {points[i].p} {points[j].p}");
            }
    }
}
