using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.World;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

public class MinimapHeadingTests
{
    private static float Yaw(Vector3 f) => MathUtil.Wrap360(MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg);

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

    [Fact]
    public void TurnedWithTheMouseTheDrawnArrowPointsWhereTheWalkerThenWalks()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30);
        var walker = SceneObject.FindFirst<FPS_Controller>()!;
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        var arrow = SpriteAtlas.Of(t.Ctx).Get("heading")!;
        var input = t.Ctx.Input;
        void Frame(Action<InputState>? feed = null) { input.NextFrame(); feed?.Invoke(input); t.Step(); }
        // What the window shows: the arrowhead's turn in the frame's 2D list, degrees clockwise from screen up.
        float Drawn()
        {
            foreach (var q in DrawList2D.Of(t.Ctx).Quads)
                if (q.Texture == arrow.Texture && q.Source == arrow.Rect.ToVector4()) return MathUtil.Wrap360(q.Rotation);
            throw new InvalidOperationException("no arrow drawn");
        }
        var report = new List<string>();
        int walks = 0;
        void TurnAndWalk(string when)
        {
            for (int turn = 0; turn < 6; turn++)
            {
                // The mouse moved right with its right button held, as a desktop player looks round.
                for (int i = 0; i < 10; i++) Frame(s => { s.MouseButtons[1] = true; s.MouseDelta = new Vector2(45, 4); });
                Frame(s => s.MouseButtons[1] = false);
                t.Step(30);
                float drawn = Drawn();
                var from = walker.Transform.Position;
                Frame(s => s.SetKey(Key.W, true));
                t.Step(10);
                Frame(s => s.SetKey(Key.W, false));
                var d = walker.Transform.Position - from;
                if (new Vector2(d.X, d.Z).Length() < 0.3f) continue; // against the car or a wall
                float went = Yaw(new Vector3(d.X, 0, d.Z));
                walks++;
                // A map with north up and east right draws a heading h turned h clockwise from screen up.
                if (Off(drawn, went) > 5) report.Add($"{when}: drawn {drawn:0}, walked {went:0}");
            }
        }
        TurnAndWalk("at the start");
        car.GetIn(0);
        t.Step(10);
        car.GetOut();
        t.Step(30);
        TurnAndWalk("after the car");
        Assert.True(report.Count == 0, string.Join("; ", report));
        Assert.True(walks >= 8, $"only {walks} walks were free");
    }
}
