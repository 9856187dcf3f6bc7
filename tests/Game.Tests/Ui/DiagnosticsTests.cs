/*
 * Checks the debugging aids: the frame-rate readout, the mesh island detector, the renderer layer
 * setter and the gizmo toggle. Each test that touches the scene opens a UiGameFixture, builds its
 * objects and then steps frames by hand, so time is counted in frames of about a sixtieth of a
 * second. Tap turns a point and a hold length into mouse input for the readout, and MeshObject
 * supplies known geometry for the detector. Results are read from the components' public state and
 * from the fixture's log.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;

namespace CityDrive.Game.Tests.Ui;

public class DiagnosticsTests
{
    /// <summary>
    /// A target of 60 puts the inclusive lower bounds at 54 (90 %) for good and 30 (half) for ok. A
    /// target of 0 gives no rate to scale from, and the expected bounds are then 55 and 30.
    /// </summary>
    [Theory]
    [InlineData(60, 54f, "good")]
    [InlineData(60, 53.9f, "ok")]
    [InlineData(60, 30f, "ok")]
    [InlineData(60, 29.9f, "bad")]
    [InlineData(0, 55f, "good")]
    [InlineData(0, 54.9f, "ok")]
    [InlineData(0, 30f, "ok")]
    [InlineData(0, 29f, "bad")]
    public void TheRatesColourFollowsItsTarget(int target, float fps, string expected)
    {
        using var f = new UiGameFixture();
        var c = new SceneObject("Fps").AddComponent<FrameCounterMobile>(x => x.targetFrameRate = target);
        // The wanted colour is read from the component itself, so a new palette doesn't break the
        // test. The default arm stands for "bad".
        var want = expected switch { "good" => c.goodColor, "ok" => c.okColor, _ => c.badColor };
        Assert.Equal(want, c.ColorFor(fps));
    }

    /// <summary>
    /// The size is base * dpi / 160: 11 * 480 / 160 = 33, while 100 dpi gives 6.875 and is raised
    /// to 8. A dpi of 0 leaves the base size of 11 unscaled.
    /// </summary>
    [Theory]
    [InlineData(480f, 33)]
    [InlineData(100f, 8)]
    [InlineData(160f, 11)]
    [InlineData(0f, 11)]
    [InlineData(232.7273f, 16)] // 16.0000 exactly rounds to 16
    public void TheFontSizeScalesFrom160DpiAndIsAtLeastEight(float dpi, int size) =>
        Assert.Equal(size, FrameCounterMobile.FontSizeFor(dpi, 11));

    /// <summary>
    /// Holds the button for holdFrames frames, then releases it at the same point in one more
    /// frame. One held frame is a tap; 50 frames, about 0.8 s, count as a long press.
    /// </summary>
    private static void Tap(UiGameFixture f, Vector2 at, int holdFrames = 1)
    {
        for (int i = 0; i < holdFrames; i++) f.Frame(s => { s.MousePosition = at; s.MouseButtons[0] = true; });
        f.Frame(s => { s.MousePosition = at; s.MouseButtons[0] = false; });
    }

    [Fact]
    public void TheReadoutRefreshesTwiceASecondOnThreeLinesAndATapCyclesItsModes()
    {
        using var f = new UiGameFixture();
        var c = new SceneObject("Fps").AddComponent<FrameCounterMobile>();
        // 29 frames are just under half a second, so no text exists yet; two more pass the half
        // second and produce the first readout.
        f.Frames(29);
        Assert.Equal("", c.cachedText);
        f.Frames(2);
        var lines = c.cachedText.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Frame: ", lines[0]);
        Assert.Matches(@"^\d+\.\d FPS \(\d+\.\d ms\)$", lines[1]);
        Assert.Matches(@"^Min \d+  Max \d+$", lines[2]);
        Assert.InRange(c.CurrentFps, 55f, 65f);
        string first = c.cachedText;
        f.Frames(30);
        Assert.NotEqual(first, c.cachedText);

        var inside = new Vector2(c.margin + 4, c.margin + 4);
        Tap(f, inside);
        Assert.Equal((int)FrameCounterMobile.Mode.Compact, c.mode);
        // Two frames are enough for the compact text, so a mode change doesn't wait for the next
        // half-second refresh.
        f.Frames(2);
        Assert.Matches(@"^\d+ FPS$", c.cachedText);
        Tap(f, inside);
        Assert.Equal((int)FrameCounterMobile.Mode.Hidden, c.mode);
        Tap(f, new Vector2(500, 500)); // outside the hidden corner
        Assert.Equal((int)FrameCounterMobile.Mode.Hidden, c.mode);
        // While hidden there is no text to aim at, so a corner area brings the readout back; it
        // must reach at least to 119 on both axes.
        Tap(f, new Vector2(119, 119));
        Assert.Equal((int)FrameCounterMobile.Mode.Full, c.mode);
    }

    [Fact]
    public void ALongPressResetsMinAndMaxOnceAndLeavesTheModeButNotWhileHidden()
    {
        using var f = new UiGameFixture();
        var c = new SceneObject("Fps").AddComponent<FrameCounterMobile>();
        f.Frames(31);
        Assert.True(c.MaxFps > 0);
        var inside = new Vector2(c.margin + 4, c.margin + 4);
        // The hold runs on past the long-press limit, yet one vibration is counted and the release
        // doesn't cycle the mode.
        Tap(f, inside, holdFrames: 50);
        // The reset values are the extremes, so the next measured rate can replace both of them.
        Assert.Equal(float.MaxValue, c.MinFps);
        Assert.Equal(0f, c.MaxFps);
        Assert.Equal(1, Vibration.Of(f.Ctx).Count);
        Assert.Equal((int)FrameCounterMobile.Mode.Full, c.mode);

        // Collects a new maximum first; without it the later check for an untouched value would
        // only compare 0 with 0.
        f.Frames(31);
        float max = c.MaxFps;
        c.mode = (int)FrameCounterMobile.Mode.Hidden;
        Tap(f, new Vector2(10, 10), holdFrames: 50);
        Assert.Equal(1, Vibration.Of(f.Ctx).Count);
        Assert.Equal(max, c.MaxFps);
        Assert.Equal((int)FrameCounterMobile.Mode.Full, c.mode); // while hidden the hold ends as a plain tap
    }

    /// <summary>
    /// The object stands at x = 10 so that local and world centres differ and a mix-up of the two
    /// shows.
    /// </summary>
    private static SceneObject MeshObject(Vector3[] positions, int[] indices)
    {
        var mesh = new Mesh("Test");
        mesh.SetData(positions, indices);
        var o = new SceneObject("Meshy");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        return o;
    }

    [Fact]
    public void TrianglesSharingNoVertexAreTwoIslandsAndAWeldedVertexMakesOne()
    {
        using var f = new UiGameFixture();
        // Centres are the mean of the corners: the second triangle's local x is (5 + 6 + 5) / 3 =
        // 16/3, and the object's offset adds 10 in world space.
        var apart = MeshObject([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(5, 0, 0), new(6, 0, 0), new(5, 1, 0)], [0, 1, 2, 3, 4, 5]);
        MeshIslandDetector.DetectIslands(apart.Transform, out var two);
        Assert.Equal(2, two.Count);
        Assert.Equal(new[] { 0, 1, 2 }, two[0].vertexIndices);
        Assert.Equal(new Vector3(1f / 3, 1f / 3, 0), two[0].localCenter);
        Assert.Equal(new Vector3(10 + 16f / 3, 1f / 3, 0), two[1].worldCenter);
        Assert.Equal(new Vector3(1, 1, 0), two[1].localBounds.Size);

        // The second triangle's first corner lies 0.00005 from the first's second corner: welded.
        var touching = MeshObject([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1.00005f, 0, 0), new(2, 0, 0), new(1, 1, 0)], [0, 1, 2, 3, 4, 5]);
        MeshIslandDetector.DetectIslands(touching.Transform, out var one);
        Assert.Single(one);
        // Welding joins the islands but drops no vertex: both near-equal corners stay in the list,
        // giving 6 and not 5.
        Assert.Equal(6, one[0].vertexIndices.Count);
        var log = f.Ctx.Log;
        Assert.True(log.Contains("[MeshIslandDetector] Island 0 | Vertices: 6 | Local Center: "));
        Assert.True(log.Contains("[MeshIslandDetector] Done — 1 island(s) found on 'Meshy'."));

        MeshIslandDetector.DetectIslands(new SceneObject("Empty").Transform, out var none);
        Assert.Empty(none);
        Assert.True(log.Contains("[MeshIslandDetector] 'Empty' has no mesh"));
    }

    [Fact]
    public void TheRendererLayerSetterMovesOnlyActiveRenderersToLayerOne()
    {
        using var f = new UiGameFixture();
        var root = new SceneObject("Root");
        var a = root.AddComponent<MeshRenderer>();
        var child = new SceneObject("Child", root.Transform).AddComponent<MeshRenderer>();
        var hidden = new SceneObject("Hidden", root.Transform);
        var h = hidden.AddComponent<MeshRenderer>();
        // Switched off before SetLayer runs, so its mask must keep the initial 1 while the active
        // ones get 2, the bit for layer one (1 << 1).
        hidden.SetActive(false);
        var setter = root.AddComponent<RendererLayerSetter>();
        f.Frame();
        setter.SetLayer();
        Assert.Equal(2u, a.RenderingLayerMask);
        Assert.Equal(2u, child.RenderingLayerMask);
        Assert.Equal(1u, h.RenderingLayerMask);
    }

    [Fact]
    public void TheGizmoKeyShowsAndHidesTheMarkerSpheres()
    {
        using var f = new UiGameFixture();
        var place = new SceneObject("Place");
        var gizmo = place.AddComponent<SimpleGizmoz>();
        var aids = new SceneObject("Aids").AddComponent<DebugAids>();
        f.Frame();
        aids.ToggleGizmos();
        Assert.True(gizmo.Shown);
        Assert.Equal(1f, place.FindChild("Gizmo")!.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Extents.X, 2);
        aids.ToggleGizmos();
        // Hiding is checked after a frame has run, whereas showing is visible right after the
        // toggle.
        f.Frame();
        Assert.False(gizmo.Shown);
    }
}
