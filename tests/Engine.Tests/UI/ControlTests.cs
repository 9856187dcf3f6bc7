/*
 * Drives input fields, sliders, toggles and colour pickers through UiFixture, which feeds keys,
 * text and pointer states to a canvas frame by frame. A test builds a widget, runs a frame, acts
 * at a point of its ScreenRect, then reads its state or the values its listeners collected. Field
 * does the first steps for the text tests and returns a focused input; the caller disposes the
 * fixture.
 */
using System.Numerics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// A limit of 0 leaves the length free.
    /// </summary>
    private static (UiFixture f, InputField field) Field(int limit = 0, bool multi = false)
    {
        var f = new UiFixture();
        var c = f.Canvas();
        var field = Widgets.NewInput("In", c, "بنویسید...", multi, limit);
        // The frame comes before the click so that ScreenRect is read after the canvas has been
        // processed once.
        f.Frame();
        f.Click(field.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(field.IsFocused);
        return (f, field);
    }

    [Fact]
    public void TypedPersianIsKeptInTypedOrderAndTheLimitHolds()
    {
        var (f, field) = Field(limit: 7);
        using var _ = f;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        f.Type("ایران");
        f.Type(" 12");
        // The two texts have 5 and 3 characters and the limit is 7, so the second is cut to its
        // first two instead of being refused whole.
        Assert.Equal("ایران 1", field.Text);
        Assert.Equal(7, field.Text.Length);
        Assert.Equal(new[] { "ایران", "ایران 1" }, changes);
        Assert.False(field.Placeholder!.Enabled);
        Assert.Equal(field.Text, field.TextComponent!.Text);
    }

    [Fact]
    public void BackspaceAndArrowsMoveByWholeClusters()
    {
        var (f, field) = Field();
        using var _ = f;
        // A letter with a mark is one cluster; the caret never stands between them.
        f.Type("بَب");
        // The first letter is index 0, its mark 1 and the second letter 2, so the caret's stops
        // are 0, 2 and 3.
        Assert.Equal(3, field.CaretPosition);
        // Right-to-left line: the right arrow goes back through the text.
        f.Key(Key.Right);
        Assert.Equal(2, field.CaretPosition);
        f.Key(Key.Right);
        Assert.Equal(0, field.CaretPosition);
        f.Key(Key.Left);
        Assert.Equal(2, field.CaretPosition);
        f.Key(Key.Backspace);
        // Backspace at 2 removes the first letter together with its mark, two characters in one
        // press.
        Assert.Equal("ب", field.Text);
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void PasteReplacesTheSelectionAndASingleLineTakesNoLineBreaks()
    {
        var (f, field) = Field();
        using var _ = f;
        f.Type("سلام دنیا");
        f.Key(Key.A, Key.LeftControl);
        Assert.Equal("سلام دنیا", field.SelectedText);
        f.Frame(s => s.ClipboardText = "خط یک\nخط دو");
        f.Key(Key.V, Key.LeftControl);
        // The paste replaces the selected text, and its line feed becomes a space.
        Assert.Equal("خط یک خط دو", field.Text);
        f.Key(Key.Home);
        // Home has put the caret at index 0, so Delete takes the first letter.
        f.Key(Key.Delete);
        Assert.Equal("ط یک خط دو", field.Text);
    }

    [Fact]
    public void EnterBreaksLinesInAMultiLineFieldAndSubmitsASingleLineOne()
    {
        var (f, multi) = Field(multi: true);
        using (f)
        {
            f.Type("الف");
            f.Key(Key.Enter);
            f.Type("ب");
            Assert.Equal("الف\nب", multi.Text);
            Assert.True(multi.IsFocused);
        }
        var (g, single) = Field();
        using (g)
        {
            // Null until the event comes, so a missing event differs from one with empty text.
            string? ended = null;
            single.OnEndEdit.AddListener(t => ended = t);
            g.Type("پلاک");
            g.Key(Key.Enter);
            Assert.False(single.IsFocused);
            Assert.Equal("پلاک", ended);
        }
    }

    [Fact]
    public void ControlCharactersAreNotTyped()
    {
        var (f, field) = Field();
        using var _ = f;
        f.Type("a\u0007b\u200Cc");
        Assert.Equal("ab\u200Cc", field.Text); // the zero-width non-joiner is a real character of Persian
    }

    [Fact]
    public void SliderFollowsThePointerAndReportsOnlyChanges()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var s = Widgets.NewSlider("S", c, 0, 10, 2);
        s.WholeNumbers = true;
        var seen = new List<float>();
        // Added after the start value and WholeNumbers are set, so the list holds just what the
        // pointer causes.
        s.OnValueChanged.AddListener(seen.Add);
        f.Frame();
        var r = s.GetComponent<RectTransform>()!.ScreenRect;
        // At 0.74 of the width, the range 0 to 10 gives about 7.4, which rounds to 7.
        f.Frame(x => UiFixture.SetPointer(x, 0, r.PointAt(new(0.74f, 0.5f)), true));
        Assert.Equal(7, s.Value);
        f.Frame(x => UiFixture.SetPointer(x, 0, r.PointAt(new(0.8f, 0.5f)), true));
        // The pointer is still down, so the slider follows it past its right edge, and the value
        // stops at 10.
        f.Frame(x => UiFixture.SetPointer(x, 0, r.PointAt(new(2f, 0.5f)), true));
        Assert.Equal(10, s.Value);
        Assert.Equal(new[] { 7f, 8f, 10f }, seen);
        f.Frame();
        // The fill's right anchor is the value's share of the range, here 10 of 10.
        Assert.Equal(1f, s.FillRect!.AnchorMax.X);
        s.Value = -5;
        Assert.Equal(0, s.Value);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheck()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var t = Widgets.NewToggle("T", c, "صدا");
        // Nullable, so that no event at all differs from an event carrying false.
        bool? last = null;
        t.OnValueChanged.AddListener(v => last = v);
        f.Frame();
        Assert.False(t.Graphic!.Enabled);
        f.Click(t.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(t.IsOn);
        Assert.True(last);
        Assert.True(t.Graphic.Enabled);
    }

    [Fact]
    public void ColorPickerSetsHueFromTheBarAndSaturationValueFromTheSquare()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var p = Widgets.NewColorPicker("P", c);
        var colors = new List<Color>();
        p.OnColorChanged.AddListener(colors.Add);
        f.Frame();
        var hue = p.HueArea!.RectTransform.ScreenRect;
        // A third of the way along the bar is hue 1/3, green.
        f.Click(hue.PointAt(new(1f / 3, 0.5f)));
        Assert.Equal(1f / 3, p.Hue, 2);
        var sv = p.SvArea!.RectTransform.ScreenRect;
        // Saturation grows with x, and value falls from 1 at the y fraction 0 to 0 at 1. The
        // points stay 0.001 inside the edges so that they hit the square.
        f.Click(sv.PointAt(new(0.999f, 0.001f)));
        Assert.Equal(0, p.Color.r, 1);
        Assert.Equal(1, p.Color.g, 1);
        f.Click(sv.PointAt(new(0.5f, 0.999f)));
        Assert.Equal(0, p.Value, 1);
        Assert.True(colors.Count >= 3);
        p.Color = new Color(0, 0, 1);
        // Setting Color works back to the hue, and pure blue lies at 2/3.
        Assert.Equal(2f / 3, p.Hue, 3);
    }

    [Fact]
    public void ACopiedFieldTypesIntoItsOwnTextAndKeepsOneCaret()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var template = Widgets.NewInput("In", c, "...");
        f.Frame();
        var copy = SceneObject.Instantiate(template.SceneObject, c.Transform).GetComponent<InputField>()!;
        // Moved away from the template so that the click lands on the copy.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 300);
        f.Frame();
        // If the copy still pointed at the template's label, its typed text would appear in the
        // template.
        Assert.NotSame(template.TextComponent, copy.TextComponent);
        // A frame ran before the copy and another after it, yet the text object must hold one
        // Graphic besides its label, the caret.
        Assert.Single(copy.TextComponent!.GetComponents<Graphic>(), g => g is not Label);
        f.Click(copy.GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Type("کپی");
        Assert.Equal("کپی", copy.Text);
        Assert.Equal("", template.Text);
        Assert.Equal("کپی", copy.TextComponent.Text);
    }
}
