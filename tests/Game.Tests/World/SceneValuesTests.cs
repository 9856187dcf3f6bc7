/*
 * Checks the scene-wide SceneValues component and the minimap it hands about. SceneValues is
 * tested for linking images to atlas pictures, for being found anew in whichever scene is loaded,
 * and for moving the minimap under another rect. The minimap's own mapping from world to screen is
 * tested by itself, with numbers that can be worked out by hand.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class SceneValuesTests
{
    [Fact]
    public void PicturesAreRelinkedFromTheAtlasByNameAndUnknownOnesGoBlank()
    {
        using var t = new TestEngine();
        var atlas = SpriteAtlas.Of(t.Ctx);
        // Shares only its name with the atlas picture, its texture being plain red, so the Same
        // check below passes only if the image was given the atlas's own sprite.
        var foreign = Sprite.FromTexture(Texture.Solid(Color.Red), "circle");
        var unknown = Sprite.FromTexture(Texture.Solid(Color.Red), "no such picture");
        Image? known = null, lost = null, empty = null, hiddenImage = null;
        t.LoadScene("City", _ =>
        {
            known = new SceneObject("A").AddComponent<Image>(i => i.Sprite = foreign);
            lost = new SceneObject("B").AddComponent<Image>(i => i.Sprite = unknown);
            empty = new SceneObject("C").AddComponent<Image>();
            var hidden = new SceneObject("D");
            hiddenImage = hidden.AddComponent<Image>(i => i.Sprite = unknown);
            hidden.SetActive(false);
            new SceneObject("SceneValues").AddComponent<SceneValues>(v => v.SpriteAtlas = atlas);
        });
        t.Step();
        Assert.Same(atlas.Get("circle"), known!.Sprite);
        Assert.Null(lost!.Sprite);
        Assert.Null(empty!.Sprite);
        Assert.Null(hiddenImage!.Sprite); // hidden images are re-linked too
    }

    [Fact]
    public void InstanceIsSearchedEachCallAndTheMinimapMovesUnderAGivenRect()
    {
        using var t = new TestEngine();
        Assert.Null(SceneValues.Instance());
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(2);
        var values = SceneValues.Instance()!;
        Assert.NotNull(values.MiniMapUI!.GetComponent<Minimap>());
        Assert.False(values.DoingSideMission);
        Assert.NotNull(values.CameraButton!.GetComponent<Button>());
        Assert.NotNull(values.ExitCleaningCameraButton!.GetComponent<Button>());
        Assert.NotNull(values.ThirPersonCamera!.GetComponent<Camera>());

        var canvas = Widgets.NewCanvas("Other");
        var rect = Widgets.NewObject("Place", canvas);
        // A scale other than one, so the check below shows that the move resets it and does not
        // merely leave it alone.
        values.MiniMapUI.Transform.LocalScale = new Vector3(3, 3, 3);
        values.InstantiateMiniMap(rect);
        Assert.Same(rect.Transform, values.MiniMapUI.Transform.Parent);
        Assert.Equal(Vector3.One, values.MiniMapUI.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, values.MiniMapUI.Transform.LocalPosition);

        // With the city gone Instance gives null again, so a caller must expect null and must not
        // hold on to an earlier result across a scene load.
        t.LoadScene("Empty", _ => { });
        Assert.Null(SceneValues.Instance());
    }

    [Fact]
    public void MinimapCentresOnItsTargetAndShowsItsHeading()
    {
        using var t = new TestEngine();
        Minimap? map = null;
        t.LoadScene("S", _ =>
        {
            var target = new SceneObject("Car");
            target.Transform.SetPositionAndRotation(new Vector3(100, 0, 50), MathUtil.Euler(0, 90, 0));
            map = new SceneObject("Map").AddComponent<Minimap>(m => { m.Target = target.Transform; m.ViewSize = 100; });
        });
        var r = new UIRect(0, 0, 200, 200);
        Assert.Equal(new Vector2(100, 100), map!.ToMap(r, new Vector3(100, 0, 50)));
        // A view of 100 m on a 200 pixel rect gives 2 pixels a metre. 20 m east is 40 pixels right
        // of the centre, 140, and 20 m north is 40 pixels up, 60, as screen y grows downwards.
        Assert.Equal(new Vector2(140, 60), map.ToMap(r, new Vector3(120, 0, 70))); // east is right, north is up
        // 70 m north would be 140 pixels above the centre, past the 100 there are to the edge, so
        // there is no place on the map.
        Assert.Null(map.ToMap(r, new Vector3(100, 0, 120)));
        Assert.Equal(90, map.Heading, 1);
        // Out of reach, a pinned dot waits at the rim toward its place.
        Assert.Equal(new Vector2(100, 10), map.ToMapOrRim(r, new Vector3(100, 0, 120), 10));
        // 200 m east and 100 m south is 400 and 200 pixels off. The rim lies 90 pixels from the
        // centre, so both shrink by 90/400, to 90 right and 45 down: the direction is kept.
        Assert.Equal(new Vector2(190, 145), map.ToMapOrRim(r, new Vector3(300, 0, -50), 10));
        Assert.Equal(new Vector2(140, 60), map.ToMapOrRim(r, new Vector3(120, 0, 70), 10));
    }
}
