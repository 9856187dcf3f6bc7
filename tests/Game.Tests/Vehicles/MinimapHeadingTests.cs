/*
 * Checks that the minimap's heading follows the walker's eyes on foot and the car's forward
 * direction while seated, then the eyes again after getting out. One test runs these stages in
 * order on one city and allows one degree of error.
 */
using CityDrive.Engine.Services;
using CityDrive.Game.World;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

public class MinimapHeadingTests
{
    private static float Yaw(Vector3 f) => MathUtil.Wrap360(MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg);

    /// <summary>
    /// The shortest angle between two headings, from 0 to 180: for 350 and 10, 520 wraps to 160,
    /// which is 20 away from 180.
    /// </summary>
    private static float Off(float a, float b) => MathF.Abs(MathUtil.Wrap360(a - b + 180) - 180);

    [Fact]
    public void TheArrowPointsWhereTheWalkerLooksAndWhereTheCarFaces()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);
        var map = SceneObject.FindFirst<Minimap>()!;
        var walker = SceneObject.FindFirst<FPS_Controller>()!;
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;

        // Turned away from his body's heading, the walker walks where his eyes face, and so points the arrow.
        walker.Y_Look += 120;
        t.Step(60);
        float eyes = Yaw(walker.camera!.Forward);
        Assert.True(Off(eyes, Yaw(walker.Transform.Forward)) > 60, "the eyes turned from the body");
        Assert.InRange(Off(map.Heading, eyes), 0, 1);

        car.GetIn(0);
        t.Step(10);
        Assert.InRange(Off(map.Heading, Yaw(car.Transform.Forward)), 0, 1);

        car.GetOut();
        t.Step(10);
        Assert.InRange(Off(map.Heading, Yaw(walker.camera!.Forward)), 0, 1);
    }
}
