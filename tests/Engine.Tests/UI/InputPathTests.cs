using System.Numerics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.UI;

/// <summary>The way from the window's input to the game: a focused field's keys, quick taps, pads under buttons.</summary>
public class InputPathTests
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private sealed class KeyReader : Component
    {
        public readonly HashSet<Key> Seen = new();
        protected override void Update()
        {
            var i = Context.Input;
            foreach (var k in AllKeys) if (i.GetKey(k) || i.GetKeyDown(k) || i.GetKeyUp(k)) Seen.Add(k);
        }
    }

    private sealed class Pad : Component, IPointerPad, IPointerDownHandler
    {
        public int Downs;
        public void OnPointerDown(PointerEventData e) => Downs++;
    }

    [Fact]
    public void AFocusedFieldTakesEveryKeyAndKeysHeldWhenItLetsGoStayHiddenUntilReleased()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var field = Widgets.NewInput("In", c, "...", false, 0);
        var reader = new SceneObject("Game").AddComponent<KeyReader>();
        f.Frame();
        f.Click(field.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(field.IsFocused);

        // Every key, pressed, held and let go while the field has the keyboard: the game sees none of them.
        foreach (var k in AllKeys.Where(k => k is not Key.Escape and not Key.Enter))
        {
            f.Frame(s => s.SetKey(k, true));
            f.Frame();
            f.Frame(s => s.SetKey(k, false));
        }
        f.Frame(s => s.TypedText.Append("wasde"));
        Assert.Empty(reader.Seen);
        Assert.Equal("wasde", field.Text);

        // Esc lets the field go and stays the field's (no pause, no panel closes).
        f.Frame(s => s.SetKey(Key.Escape, true));
        Assert.False(field.IsFocused);
        f.Frame(s => s.SetKey(Key.Escape, false));
        Assert.Empty(reader.Seen);
        f.Click(field.GetComponent<RectTransform>()!.ScreenRect.Center);

        // W held while Enter lets the field go: neither the Enter nor the held W reaches the game afterwards.
        f.Frame(s => s.SetKey(Key.W, true));
        f.Frame(s => s.SetKey(Key.Enter, true));
        Assert.False(field.IsFocused);
        f.Frames(3);
        Assert.Empty(reader.Seen);
        f.Frame(s => { s.SetKey(Key.W, false); s.SetKey(Key.Enter, false); });
        f.Frame(s => s.SetKey(Key.W, true));
        Assert.Equal(new[] { Key.W }, reader.Seen);
    }

    [Fact]
    public void AClickWhosePressAndReleaseCameInOnePollClicksOnceAndAQuickKeyCountsOnce()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        int clicks = 0;
        var button = Widgets.NewButton("B", c, "ok", Color.White, 30, () => clicks++);
        f.Frame();
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The window reports the button up at the poll, with a press since the last one.
        f.Frame(s => { s.MousePosition = at; s.FeedMouseButton(0, down: false, pressedSincePoll: true); });
        Assert.Equal(0, clicks);
        f.Frame(s => s.FeedMouseButton(0, down: false, pressedSincePoll: false));
        Assert.Equal(1, clicks);
        f.Frames(2);
        Assert.Equal(1, clicks);

        var input = f.Ctx.Input;
        input.NextFrame();
        input.FeedKey(Key.F11, down: false, pressedSincePoll: true);
        Assert.True(input.GetKeyDown(Key.F11));
        input.NextFrame();
        input.FeedKey(Key.F11, down: false, pressedSincePoll: false);
        Assert.True(input.GetKeyUp(Key.F11));
        Assert.False(input.GetKeyDown(Key.F11));
        // A key held through the poll is one press, not a new one each frame.
        input.NextFrame();
        input.FeedKey(Key.W, down: true, pressedSincePoll: true);
        input.NextFrame();
        input.FeedKey(Key.W, down: true, pressedSincePoll: false);
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.W));
    }

    [Fact]
    public void APadDrawnOverAButtonGivesItTheClickButKeepsItsOwnAreaAndPlainBackings()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        int clicks = 0;
        var button = Widgets.NewButton("B", c, "ok", Color.White, 30, () => clicks++);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        UiFixture.Box(c, 600, 0, 400, 400, "Backing");
        var padImage = UiFixture.Box(c, 0, 0, 1920, 1080, "Pad");
        padImage.Color = Color.Clear;
        var pad = padImage.SceneObject.AddComponent<Pad>();
        f.Frame();
        f.Click(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal((1, 0), (clicks, pad.Downs));
        f.Click(new Vector2(700, 100)); // over a backing with no handler
        f.Click(new Vector2(1500, 800)); // open pad
        Assert.Equal((1, 2), (clicks, pad.Downs));
    }
}
