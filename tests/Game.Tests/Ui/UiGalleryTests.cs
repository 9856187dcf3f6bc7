/*
 * Builds the UI gallery in two ways: as a registered scene on a test engine, whose draw list is
 * inspected after a few steps, and directly inside a UI fixture, where the popups are watched
 * frame by frame. The first run checks real text drawing; the second uses the box layouter, so it
 * says nothing about glyphs.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Text;
using CityDrive.Engine.UI;
using CityDrive.Game.Dev;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

public class UiGalleryTests
{
    /// <summary>Builds the gallery with the real text pipeline; writes a PNG when CITYDRIVE_GALLERY_PNG names a file.</summary>
    [Fact]
    public void TheGalleryDrawsEveryPartWithShapedText()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1920; t.Ctx.Screen.Height = 1080;
        UiGalleryScene.Register(t.Ctx);
        t.Ctx.Scenes.Load(UiGalleryScene.Name);
        t.Step(3);
        var list = DrawList2D.Of(t.Ctx);
        Assert.True(list.Quads.Count > 500, $"{list.Quads.Count} quads");
        // A textured quad that does not use the sprite atlas must draw from another texture, which
        // is how the test recognises text.
        Assert.Contains(list.Quads, q => q.Texture is not null && q.Texture != SpriteAtlas.Of(t.Ctx).Texture);
        Assert.NotNull(SceneObject.FindFirst<Qel_Notification>());
        Assert.True(SceneObject.FindFirst<HelpScript>()!.HelpUIObjects[5]!.ActiveSelf);
        Assert.DoesNotContain(t.Ctx.Log.Lines, l => l.level == LogLevel.Error);
        if (Environment.GetEnvironmentVariable("CITYDRIVE_GALLERY_PNG") is { Length: > 0 } path)
        {
            DrawListPng.Save(list, 1920, 1080, path);
            File.WriteAllBytes(Path.ChangeExtension(path, ".texts.png"), DrawListPng.RenderRegion(list, new System.Numerics.Vector4(280, 180, 520, 420), 2));
        }
    }

    [Fact]
    public void TheGalleryPopupsFollowOneAnother()
    {
        using var f = new UiGameFixture();
        UiGalleryScene.Build();
        var q = SceneObject.FindFirst<Qel_Notification>()!;
        f.Frame();
        Assert.Equal(4, q.CurrentNotifications.Count);
        var seen = new HashSet<int>();
        // Records the type at the head of the queue over 600 frames. Four popups and four distinct
        // types mean that each one must have reached the front; the set does not check their
        // order.
        for (int i = 0; i < 60 * 10; i++) { f.Frame(); if (q.CurrentNotifications.Count > 0) seen.Add(q.CurrentNotifications[0].Type); }
        Assert.Equal(new HashSet<int> { 0, 1, 3, 4 }, seen);
        Assert.IsType<BoxTextLayouter>(UISystem.Of(f.Ctx).Layouter);
    }
}
