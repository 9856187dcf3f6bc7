/*
 * Checks the UI's output by reading the quads it queues for drawing instead of rendered pixels.
 * Tests build their own UiFixture, place widgets on a canvas and run a frame, which has to come
 * before any reading of f.Draw.Quads because the quads come out of that step. List order stands
 * for draw order, and a quad's Dest holds x, y, width and height. The label caching tests compare
 * the layouter's call counter between frames instead, and the camera test projects points without
 * running a frame.
 */
using System.Numerics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.UI;

public class DrawTests
{
    [Fact]
    public void CanvasesDrawInSortOrderAndGroupsFadeTheirTree()
    {
        using var f = new UiFixture();
        // The higher sort value is created first, so drawing in creation order would put red at
        // index 0 and fail.
        var top = f.Canvas(sort: 5);
        var bottom = f.Canvas(sort: 1);
        var a = UiFixture.Box(top, 0, 0, 10, 10, "A");
        a.Color = Color.Red;
        var b = UiFixture.Box(bottom, 0, 0, 10, 10, "B");
        b.Color = Color.Blue;
        // The group sits on the canvas object, not on the box, so red's alpha of 1 becomes 0.5
        // only if the fade is passed down to children.
        top.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        f.Frame();
        var q = f.Draw.Quads;
        Assert.Equal(2, q.Count);
        Assert.Equal(Color.Blue, q[0].Tint);
        Assert.Equal(new Color(1, 0, 0, 0.5f), q[1].Tint);
    }

    [Fact]
    public void MasksClipDescendantsAndInactiveObjectsDrawNothing()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var view = UiFixture.Box(c, 100, 100, 200, 200, "View");
        view.SceneObject.AddComponent<RectMask>();
        var inside = UiFixture.Box(view, 0, 0, 50, 50, "Inside");
        var gone = UiFixture.Box(c, 0, 0, 50, 50, "Gone");
        gone.SceneObject.SetActive(false);
        f.Frame();
        Assert.Equal(2, f.Draw.Quads.Count);
        // Clip is position and size, not two corners: those would give (100, 100, 300, 300). The
        // masking image itself, at index 0, stays unclipped.
        Assert.Equal(new Vector4(100, 100, 200, 200), f.Draw.Quads[1].Clip);
        Assert.Equal(default, f.Draw.Quads[0].Clip);
        _ = inside;
    }

    [Fact]
    public void LabelsAreRightAlignedByDefaultAndAutoSizeToFit()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var l = Widgets.NewLabel("L", c, "سلام", 40);
        l.RectTransform.Place(Vector2.Zero, new(400, 100));
        f.Frame();
        var glyphs = f.Draw.Quads;
        Assert.Equal(4, glyphs.Count);
        Assert.InRange(glyphs.Max(g => g.Dest.X + g.Dest.Z), 397, 400);
        // Without wrapping the four letters stay on one line, and the limits of 10 and 200 are
        // wide enough that the label's own box decides the size.
        l.AutoSize = true; l.MinSize = 10; l.MaxSize = 200; l.Wrap = false;
        f.Frame();
        // Boxes are half the size wide: 4 of them fill 400 at size 200, the height caps it at 100 / 1.2.
        Assert.Equal(83, l.ResolvedSize);
    }

    [Fact]
    public void AnUnchangedLabelIsNotLaidOutAgain()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var l = Widgets.NewLabel("L", c, "ثابت", 40);
        f.Frame();
        // The count is taken after the first frame, which does the initial layout, so any later
        // increase is repeated work.
        int calls = f.Layouter.Calls;
        f.Frames(5);
        Assert.Equal(calls, f.Layouter.Calls);
        l.Text = "تغییر";
        f.Frame();
        Assert.True(f.Layouter.Calls > calls);
    }

    [Fact]
    public void ALabelKeepsItsLayoutThroughFloatNoiseInItsSizeButNotThroughAResize()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var l = Widgets.NewLabel("L", c, "دکمه", 40);
        l.RectTransform.Place(new(100, 100), new(200, 60));
        f.Frame();
        int calls = f.Layouter.Calls;
        // A world button moving across the screen: its size is a difference of moving edges.
        for (int i = 1; i <= 5; i++)
        {
            // By the fifth pass the label has moved by (186.5, 58.5), while its size has drifted
            // by only 0.0035 and 0.0025 units.
            l.RectTransform.Place(new(100 + i * 37.3f, 100 + i * 11.7f), new(200 + i * 0.0007f, 60 - i * 0.0005f));
            f.Frame();
        }
        Assert.Equal(calls, f.Layouter.Calls);
        l.RectTransform.Place(new(100, 100), new(120, 60));
        f.Frame();
        Assert.True(f.Layouter.Calls > calls);
    }

    [Fact]
    public void FilledImageFromTheRightCutsItsRectangle()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var p = Widgets.NewProgressBar("P", c, 0.25f);
        // The expected numbers assume a 4 unit inset on each side: 508 - 8 leaves 500, a quarter
        // of that is 125, and filling from the right starts it at 4 + 500 - 125 = 379.
        p.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(508, 36));
        f.Frame();
        var fill = f.Draw.Quads.Last();
        Assert.Equal(125, fill.Dest.Z, 2);
        Assert.Equal(4 + 500 - 125, fill.Dest.X, 2);
    }

    [Fact]
    public void WorldPointsAboveTheCameraLandAboveTheScreenCentre()
    {
        using var f = new UiFixture(1000, 500);
        var cam = new SceneObject("Cam");
        // With a 90 degree view the half height at depth 10 is also 10, so an offset of 5 covers
        // half of the 250 pixels from centre to edge, 125. Screen y grows downwards, hence the
        // subtraction for a point above.
        var view = new PerspectiveView(cam.Transform, f.Ctx.Screen, 90);
        var centre = view.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(500, 250, 10), centre);
        var up = view.WorldToScreenPoint(new Vector3(0, 5, 10));
        Assert.Equal(250 - 125, up.Y, 3);
        var right = view.WorldToScreenPoint(new Vector3(5, 0, 10));
        Assert.Equal(500 + 125, right.X, 3);
        // A negative z is how a caller can tell that a point lies behind the camera.
        Assert.True(view.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(-1f, 270f)]
    public void TheMinimapMarksItsTargetWithOneArrowheadAndAViewConeTurnedToItsHeading(float x, float heading)
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var target = new SceneObject("Target");
        // A zero x would give LookAt no direction, so that case faces +Z, which is heading 0.
        target.Transform.LookAt(target.Transform.Position + (x == 0 ? Vector3.UnitZ : new Vector3(x, 0, 0)));
        var place = Widgets.NewObject("Map", c).Place(Vector2.Zero, new(300, 300), new(150, 150));
        place.SceneObject.AddComponent<Minimap>(m => { m.Target = target.Transform; m.Background = Color.Clear; });
        f.Frame();

        var marks = f.Draw.Quads.Where(q => q.Texture is not null).ToList();
        // Assert.All passes on an empty list, so this must come first.
        Assert.NotEmpty(marks);
        Assert.All(marks, q => Assert.Equal(heading, MathUtil.Wrap360(q.Rotation), 1));
        // Unturned, the arrow's one point is at the top and its back is flat and reaches less far, so no barb, notch
        // or round back can be taken for the point (a dot with a nose read as a map pin).
        var atlas = SpriteAtlas.Of(f.Ctx);
        // Samples the sprite at fractions of its atlas rectangle, with v running down from the
        // top, after checking that a drawn quad uses that rectangle. The atlas pixels are
        // unturned, so the same samples hold for every heading.
        float Alpha(string sprite, float u, float v)
        {
            var r = atlas.Get(sprite)!.Rect;
            Assert.Contains(marks, q => q.Source == r.ToVector4());
            return atlas.Texture.GetPixel((int)(r.X + u * r.Width), (int)(r.Y + v * r.Height)).a;
        }
        Assert.True(Alpha("heading", 0.5f, 0.22f) > 0.5f, "the point is drawn");
        Assert.True(Alpha("heading", 0.35f, 0.22f) < 0.5f && Alpha("heading", 0.65f, 0.22f) < 0.5f, "the point is narrow");
        Assert.True(Alpha("heading", 0.4f, 0.72f) > 0.5f && Alpha("heading", 0.6f, 0.72f) > 0.5f, "the back is wide");
        // Slim: the back is well short of the sides, so a back corner does not pass for the point.
        Assert.True(Alpha("heading", 0.3f, 0.72f) < 0.5f && Alpha("heading", 0.7f, 0.72f) < 0.5f, "the back is short of the sides");
        Assert.True(Alpha("heading", 0.5f, 0.8f) < 0.5f, "the back reaches less far than the point");
        // The view cone opens ahead from the target's spot, wide, and nothing of it lies behind or beside the spot.
        Assert.True(Alpha("heading_cone", 0.5f, 0.2f) > 0.5f && Alpha("heading_cone", 0.3f, 0.1f) > 0.5f, "the cone opens ahead");
        Assert.True(Alpha("heading_cone", 0.5f, 0.7f) < 0.5f && Alpha("heading_cone", 0.2f, 0.5f) < 0.5f, "nothing of the cone behind");
    }
}
