/*
 * Keeps a colour as hue, saturation and value and shows it through a saturation/value texture, a
 * hue bar, two handles and a preview. Start gives each assigned area a ColorPickerArea, which
 * turns presses and drags into PickAt calls that end in SetHsv. SetHsv and the Color setter store
 * the three numbers, call Refresh to bring the visuals into line and only then raise the event, so
 * listeners see a picker that is already up to date.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// A colour chooser: a hue bar and a saturation/value square. Pressing or dragging in either area sets the
/// colour and raises <see cref="OnColorChanged"/>.
/// </summary>
public sealed class ColorPicker : Component
{
    public RawImage? SvArea;
    public RawImage? HueArea;
    public RectTransform? SvHandle;
    public RectTransform? HueHandle;
    public Graphic? Preview;
    public GameEvent<Color> OnColorChanged = new();

    [SerializeField] private float _h, _s = 1, _v = 1;
    private Texture? _svTex;
    /// <summary>
    /// Hue that _svTex was last painted for. It starts at -1, which no hue in 0..1 equals, so the
    /// first Refresh with an SvArea paints the texture.
    /// </summary>
    private float _svTexHue = -1;

    public float Hue => _h;
    public float Saturation => _s;
    public float Value => _v;

    public Color Color
    {
        get => Color.FromHsv(_h, _s, _v);
        set => SetColor(value, notify: true);
    }

    public void SetColorWithoutNotify(Color c) => SetColor(c, notify: false);

    private void SetColor(Color c, bool notify)
    {
        c.ToHsv(out var h, out var s, out var v);
        // A grey has no hue of its own: keep the bar where it was.
        if (s > 0 && v > 0) _h = h;
        _s = s; _v = v;
        Refresh();
        if (notify) OnColorChanged.Invoke(Color);
    }

    public void SetHsv(float h, float s, float v)
    {
        _h = Math.Clamp(h, 0, 1); _s = Math.Clamp(s, 0, 1); _v = Math.Clamp(v, 0, 1);
        Refresh();
        OnColorChanged.Invoke(Color);
    }

    protected override void Start()
    {
        foreach (var area in new Graphic?[] { SvArea, HueArea })
            if (area is not null && area.GetComponent<ColorPickerArea>() is null)
                area.SceneObject.AddComponent<ColorPickerArea>(a => a.Picker = this);
        if (HueArea is not null) HueArea.Texture = HueTexture();
        Refresh();
    }

    internal void PickAt(Graphic area, Vector2 screen)
    {
        var n = area.RectTransform.ScreenRect.Normalize(screen);
        // Clamping lets a drag run past the edge and stick to it. In the square, (0.25, 0.25)
        // gives saturation 0.25 and value 0.75, because value falls as y grows.
        n = Vector2.Clamp(n, Vector2.Zero, Vector2.One);
        if (area == HueArea) SetHsv(n.X, _s, _v);
        else SetHsv(_h, n.X, 1 - n.Y);
    }

    private void Refresh()
    {
        // The 1024 pixels depend on the hue alone, so dragging inside the square skips the repaint
        // and moves just the handle and preview.
        if (SvArea is not null && _svTexHue != _h)
        {
            _svTex ??= new Texture(32, 32, "sv");
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    _svTex.SetPixel(x, y, Color.FromHsv(_h, x / 31f, 1 - y / 31f));
            _svTex.MarkChanged();
            _svTexHue = _h;
            SvArea.Texture = _svTex;
        }
        if (SvHandle is not null) SvHandle.AnchorMin = SvHandle.AnchorMax = new Vector2(_s, 1 - _v);
        if (HueHandle is not null) HueHandle.AnchorMin = HueHandle.AnchorMax = new Vector2(_h, 0.5f);
        if (Preview is not null) Preview.Color = Color;
    }

    private static Texture HueTexture()
    {
        var t = new Texture(128, 1, "hue");
        for (int x = 0; x < 128; x++) t.SetPixel(x, 0, Color.FromHsv(x / 127f, 1, 1));
        return t;
    }
}

/// <summary>Forwards presses and drags of a picker's area to the picker.</summary>
internal sealed class ColorPickerArea : Component, IPointerDownHandler, IDragHandler
{
    public ColorPicker? Picker;

    public void OnPointerDown(PointerEventData e) { if (GetComponent<Graphic>() is { } g) Picker?.PickAt(g, e.Position); }
    public void OnDrag(PointerEventData e) { if (GetComponent<Graphic>() is { } g) Picker?.PickAt(g, e.Position); }
}
