using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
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

    // The arrowhead (or another of the mark's pictures) in the frame's 2D list, as the window draws it.
    private static Quad2D DrawnArrow(TestEngine t, Sprite arrow, float minAlpha = 0.9f)
    {
        foreach (var q in DrawList2D.Of(t.Ctx).Quads)
            if (q.Texture == arrow.Texture && q.Source == arrow.Rect.ToVector4() && q.Tint.a > minAlpha) return q;
        throw new InvalidOperationException($"no {arrow.Name} drawn");
    }

    /// <summary>The compass bearing from the map's centre to the middle of a drawn picture's covered pixels.</summary>
    private static float Towards(Quad2D q, Sprite sprite)
    {
        var r = sprite.Rect;
        float sin = MathF.Sin(q.Rotation * MathUtil.Deg2Rad), cos = MathF.Cos(q.Rotation * MathUtil.Deg2Rad);
        var sum = Vector2.Zero;
        for (int y = 0; y < (int)r.Height; y++)
            for (int x = 0; x < (int)r.Width; x++)
            {
                float a = sprite.Texture.GetPixel((int)r.X + x, (int)r.Y + y).a;
                var v = new Vector2(x + 0.5f - r.Width / 2, y + 0.5f - r.Height / 2);
                sum += a * new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
            }
        return MathUtil.Wrap360(MathF.Atan2(sum.X, -sum.Y) * MathUtil.Rad2Deg);
    }

    /// <summary>
    /// Where a player sees the drawn arrowhead point, in compass degrees (screen up is north): the part of its
    /// picture that reaches farthest from the map's centre, the walker's spot, turned as the window turns a quad
    /// (degrees clockwise, y down). Null when no one part stands out, as with two barbs that reach as far; then
    /// <paramref name="rival"/> is the other part's bearing.
    /// </summary>
    private static float? PointedAt(Quad2D q, Sprite arrow, out float rival)
    {
        var r = arrow.Rect;
        float sin = MathF.Sin(q.Rotation * MathUtil.Deg2Rad), cos = MathF.Cos(q.Rotation * MathUtil.Deg2Rad);
        var reach = new float[360];
        for (int y = 0; y < (int)r.Height; y++)
            for (int x = 0; x < (int)r.Width; x++)
            {
                if (arrow.Texture.GetPixel((int)r.X + x, (int)r.Y + y).a < 0.5f) continue;
                var v = new Vector2(x + 0.5f - r.Width / 2, y + 0.5f - r.Height / 2);
                var turned = new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
                int bearing = (int)MathUtil.Wrap360(MathF.Atan2(turned.X, -turned.Y) * MathUtil.Rad2Deg) % 360;
                reach[bearing] = MathF.Max(reach[bearing], turned.Length());
            }
        int best = Array.IndexOf(reach, reach.Max());
        int other = Enumerable.Range(0, 360).Where(b => Off(b, best) >= 45).MaxBy(b => reach[b]);
        rival = other + 0.5f;
        return reach[other] < reach[best] * 0.8f ? best + 0.5f : null;
    }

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
        float Drawn() => MathUtil.Wrap360(DrawnArrow(t, arrow).Rotation);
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
                float? seen = PointedAt(DrawnArrow(t, arrow), arrow, out float rival);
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
                if (seen is not { } p || Off(p, went) > 8) report.Add($"{when}: the picture points {seen?.ToString("0") ?? $"two ways ({rival:0} too)"}, walked {went:0}");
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

    [Fact]
    public void AtTheSpawnTheArrowPointsWhereWWalksAndAwayFromWhereSWalks()
    {
        // The profile of a player past the tutorial with a car, standing where the city puts him, no mouse touched.
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30, carIsChosen: true);
        var walker = SceneObject.FindFirst<FPS_Controller>()!;
        var arrow = SpriteAtlas.Of(t.Ctx).Get("heading")!;
        var input = t.Ctx.Input;
        float Walk(Key key)
        {
            var from = walker.Transform.Position;
            input.NextFrame(); input.SetKey(key, true); t.Step();
            t.Step(11);
            input.NextFrame(); input.SetKey(key, false); t.Step();
            var d = walker.Transform.Position - from;
            Assert.True(new Vector2(d.X, d.Z).Length() > 0.3f, $"{key} walked {d}");
            return Yaw(new Vector3(d.X, 0, d.Z));
        }
        float? seen = PointedAt(DrawnArrow(t, arrow), arrow, out float rival);
        var cone = SpriteAtlas.Of(t.Ctx).Get("heading_cone")!;
        float looks = Towards(DrawnArrow(t, cone, 0.1f), cone);
        float back = Walk(Key.S), ahead = Walk(Key.W);
        Assert.True(seen is { } p && Off(p, ahead) < 8 && Off(p, back) > 172, $"the picture points {seen?.ToString("0") ?? $"two ways ({rival:0} too)"}; W walked {ahead:0}, S walked {back:0}");
        Assert.True(Off(looks, ahead) < 8, $"the view cone opens toward {looks:0}; W walked {ahead:0}");
    }
}
