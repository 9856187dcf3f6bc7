/*
 * Composes buttons, toggles, sliders, inputs, lists and dialogs out of plain images and labels.
 * The controls start from NewObject, often through NewImage or NewLabel, then get their child
 * parts, and the behaviour component goes on the control's root once the parts it refers to exist.
 * That root is where it belongs, because UISystem looks for pointer handlers by climbing from the
 * element hit to its ancestors. The builders set only anchors, sizes and offsets; screen
 * rectangles come from UISystem's next layout, so code that reads them straight after building
 * must call LayoutNow first. Sprites come from the atlas of the current EngineContext, which
 * therefore has to be set before anything with a sprite is built.
 */
namespace CityDrive.Engine.UI;

/// <summary>
/// Builds UI elements in code, the way scene builders and code-made dialogs use them. Every element is a
/// scene object with a <see cref="RectTransform"/>; the returned component gives access to the rest.
/// </summary>
public static class Widgets
{
    public static readonly Color Panel = Color.FromBytes(30, 33, 43);
    public static readonly Color Accent = Color.FromBytes(79, 70, 229);
    public static readonly Color Neutral = Color.FromBytes(52, 57, 72);
    public static readonly Color TextColor = Color.FromBytes(240, 242, 248);
    public static readonly Color Muted = Color.FromBytes(160, 167, 184);
    public static readonly Color FieldBg = Color.FromBytes(20, 22, 30);

    /// <summary>
    /// Looked up on each use and not cached in a static field, so a change of current context also
    /// changes the atlas.
    /// </summary>
    private static SpriteAtlas Atlas => SpriteAtlas.Of(EngineContext.Current);
    public static Sprite? Sprite(string name) => Atlas.Get(name);

    /// <summary>A screen-overlay canvas scaled from 1920x1080 (half width, half height).</summary>
    public static Canvas NewCanvas(string name, int sortOrder = 0, Transform? parent = null, float match = 0.5f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        // Without an active scaler UISystem lays the canvas out at scale 1, which makes one unit
        // one window pixel.
        o.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        return o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>A bare UI object under a parent (no world placement kept).</summary>
    public static RectTransform NewObject(string name, Component parent) => NewObject(name, parent.Transform);

    /// <summary>
    /// The RectTransform is what makes the object part of the UI: the layout and draw passes skip a
    /// child without one, together with everything below it.
    /// </summary>
    public static RectTransform NewObject(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public static Image NewImage(string name, Component parent, Color color, string? sprite = null, ImageType type = ImageType.Sliced)
    {
        var rt = NewObject(name, parent);
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite is null ? null : Sprite(sprite);
            // The requested type holds only for a sprite with a non-zero border; with no sprite,
            // or a borderless one, it falls back to Simple. Sprite must be assigned first because
            // this line reads it back.
            i.Type = i.Sprite is { Border: var b } && b != Vector4.Zero ? type : ImageType.Simple;
        });
    }

    public static Label NewLabel(string name, Component parent, string text, float size = 36, Color? color = null, TextAnchor align = TextAnchor.MiddleRight, bool bold = false)
    {
        var rt = NewObject(name, parent);
        return rt.SceneObject.AddComponent<Label>(l =>
        {
            l.Text = text; l.FontSize = size; l.Color = color ?? TextColor; l.Alignment = align; l.Bold = bold;
        });
    }

    /// <summary>A rounded button with a centred label, stretched over it with a margin.</summary>
    public static Button NewButton(string name, Component parent, string text, Color? color = null, float textSize = 38, Action? onClick = null)
    {
        var img = NewImage(name, parent, color ?? Accent, "rounded_small");
        img.RectTransform.SizeDelta = new Vector2(320, 100);
        var b = img.SceneObject.AddComponent<Button>(x => x.TargetGraphic = img);
        // The label is a child of the button's object, so a pointer that hits the text still finds
        // the Button by climbing one level.
        var label = NewLabel("Label", img, text, textSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(12);
        // Long text shrinks to fit instead of growing the button: the size stays between 2 and
        // textSize, 38 by default.
        label.AutoSize = true; label.MinSize = 2; label.MaxSize = textSize;
        if (onClick is not null) b.OnClick.AddPersistentListener(onClick);
        return b;
    }

    /// <summary>
    /// Inactive objects are searched too, so a hidden label is found; the result is null when there
    /// is no label at all.
    /// </summary>
    public static Label? LabelOf(Component c) => c.SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    public static Toggle NewToggle(string name, Component parent, string text, bool on = false)
    {
        var row = NewObject(name, parent);
        row.SizeDelta = new Vector2(420, 70);
        // A clear image draws nothing, but Raycast tests rectangles and not colours, so the whole
        // 420 by 70 row reacts to the pointer, including the gap between text and box.
        var hit = row.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var box = NewImage("Box", row, Neutral, "rounded_small");
        box.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(60, 60));
        var check = NewImage("Check", box, Color.White, "check");
        check.RectTransform.Stretch(8);
        check.RaycastTarget = false;
        var label = NewLabel("Label", row, text, 34);
        label.RectTransform.Stretch();
        // Pulls the right edge in by 80 units to leave room for the 60-wide box anchored there;
        // the label ends up 420 - 80 = 340 wide. It must follow Stretch, which sets the same
        // offsets.
        label.RectTransform.OffsetMax = new Vector2(-80, 0);
        return row.SceneObject.AddComponent<Toggle>(t => { t.Graphic = check; t.TargetGraphic = box; t.SetIsOnWithoutNotify(on); });
    }

    public static Slider NewSlider(string name, Component parent, float min = 0, float max = 1, float value = 0)
    {
        var bg = NewImage(name, parent, Neutral, "rounded_small");
        bg.RectTransform.SizeDelta = new Vector2(500, 24);
        var fill = NewImage("Fill", bg, Accent, "rounded_small");
        // Both anchors lie on x = 0 and SizeDelta is zero, so the fill starts with no width and
        // the full height of the track.
        fill.RectTransform.AnchorMin = Vector2.Zero; fill.RectTransform.AnchorMax = new Vector2(0, 1);
        fill.RectTransform.SizeDelta = Vector2.Zero; fill.RaycastTarget = false;
        var handle = NewImage("Handle", bg, Color.White, "circle");
        handle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 52));
        // With a centred pivot the 52-wide handle straddles its anchor point, 26 units to each
        // side. Set after Place so that this pivot is the one that stays.
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return bg.SceneObject.AddComponent<Slider>(s =>
        {
            // Range and parts are assigned before the starting value, so they are in place when it
            // is applied.
            s.MinValue = min; s.MaxValue = max; s.FillRect = fill.RectTransform; s.HandleRect = handle.RectTransform; s.TargetGraphic = handle;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A text input with a clipping viewport, its text and placeholder (right aligned for Persian).</summary>
    public static InputField NewInput(string name, Component parent, string placeholder, bool multiLine = false, int limit = 0, float size = 36)
    {
        var bg = NewImage(name, parent, FieldBg, "rounded_small");
        bg.RectTransform.SizeDelta = new Vector2(600, multiLine ? 200 : 90);
        var view = NewObject("Viewport", bg);
        view.Stretch(18);
        // The mask clips what lies below the viewport, not the background, which is its parent.
        // The 18-unit margin leaves 564 by 54 of a 600 by 90 field; a field 36 high or less leaves
        // an empty mask, and then neither text nor placeholder is drawn.
        view.SceneObject.AddComponent<RectMask>();
        var anchor = multiLine ? TextAnchor.UpperRight : TextAnchor.MiddleRight;
        var text = NewLabel("Text", view, "", size, TextColor, anchor);
        text.RectTransform.Stretch();
        text.Wrap = multiLine;
        var ph = NewLabel("Placeholder", view, placeholder, size, Muted, anchor);
        ph.RectTransform.Stretch();
        return bg.SceneObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text; f.Placeholder = ph; f.TargetGraphic = bg; f.CharacterLimit = limit;
            f.LineType = multiLine ? LineType.MultiLineNewline : LineType.SingleLine;
            // Drawing multiplies a graphic's colour by its tint, so white keeps the field's
            // background unchanged while hovered or pressed.
            f.HighlightedColor = Color.White; f.PressedColor = Color.White;
        });
    }

    /// <summary>A vertical scrolling list; add rows under <see cref="ScrollRect.Content"/>.</summary>
    public static ScrollRect NewScrollList(string name, Component parent, float spacing = 12)
    {
        var bg = NewImage(name, parent, FieldBg, "rounded_small");
        bg.RectTransform.SizeDelta = new Vector2(500, 400);
        var view = NewObject("Viewport", bg);
        view.Stretch(10);
        view.SceneObject.AddComponent<RectMask>();
        var content = NewObject("Content", view);
        // Spans the viewport's width, while equal y anchors make the height depend on SizeDelta
        // alone. The fitter below writes that height: three rows of 60 with spacing 12 give 3 * 60
        // + 2 * 12 = 204.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(1, 0); content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = spacing; g.ChildForceExpandHeight = false; });
        content.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Sits on the background, above the rows in the hierarchy, so a pointer event that no row
        // handles can climb to it.
        return bg.SceneObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; });
    }

    public static ColorPicker NewColorPicker(string name, Component parent)
    {
        var root = NewObject(name, parent);
        root.SizeDelta = new Vector2(420, 480);
        var sv = NewObject("SV", root).SceneObject.AddComponent<RawImage>();
        sv.RectTransform.Stretch();
        // Leaves 80 units free at the y = 1 edge for the hue strip: the strip takes 60 and 20
        // remain as a gap, so the upper area is 420 by 400. Change these numbers together.
        sv.RectTransform.OffsetMax = new Vector2(0, -80);
        var hue = NewObject("Hue", root).SceneObject.AddComponent<RawImage>();
        hue.RectTransform.AnchorMin = new Vector2(0, 1); hue.RectTransform.AnchorMax = Vector2.One;
        hue.RectTransform.Pivot = new Vector2(0.5f, 1); hue.RectTransform.SizeDelta = new Vector2(0, 60);
        var svHandle = NewImage("Handle", sv, Color.White, "ring");
        // Handles do not catch pointers, so a press on one lands on the area beneath it.
        svHandle.RectTransform.SizeDelta = new Vector2(40, 40); svHandle.RaycastTarget = false;
        var hueHandle = NewImage("Handle", hue, Color.White, "rounded_outline");
        hueHandle.RectTransform.SizeDelta = new Vector2(24, 70); hueHandle.RaycastTarget = false;
        return root.SceneObject.AddComponent<ColorPicker>(p => { p.SvArea = sv; p.HueArea = hue; p.SvHandle = svHandle.RectTransform; p.HueHandle = hueHandle.RectTransform; });
    }

    public static ProgressBar NewProgressBar(string name, Component parent, float value = 0, Color? fill = null)
    {
        var bg = NewImage(name, parent, Neutral, "rounded_small");
        bg.RectTransform.SizeDelta = new Vector2(500, 36);
        var f = NewImage("Fill", bg, fill ?? Accent);
        f.RectTransform.Stretch(4);
        // Set here and not passed to NewImage, which would turn it into Simple because this image
        // has no sprite.
        f.Type = ImageType.Filled; f.FillOrigin = 1; f.RaycastTarget = false;
        return bg.SceneObject.AddComponent<ProgressBar>(p => { p.Fill = f; p.Value = value; });
    }

    /// <summary>
    /// A screen-wide dim with a centred rounded panel whose height fits its children, laid out top to bottom;
    /// returns the dim (the object to show and hide) and the panel (where the content goes).
    /// </summary>
    public static (Image dim, Image panel) NewModalPanel(string name, Component parent, float dimAlpha, float width, float spacing, float padding)
    {
        // Even with dimAlpha 0 the image catches pointers, which keeps elements beneath from being
        // pressed. It stretches over its parent, so the parent must fill the screen for the dim to
        // do so.
        var dim = NewImage(name, parent, new Color(0, 0, 0, dimAlpha));
        dim.RectTransform.Stretch();
        // Modal: Esc closes it (its owner may listen to close it its own way).
        dim.SceneObject.AddComponent<EscapeCloses>(e => e.Dims = dimAlpha > 0);
        var panel = NewImage("Panel", dim, Panel, "rounded");
        // The height of 10 is only a start; the fitter replaces it during layout. Padding 40,
        // spacing 20 and children of 100 and 200 give 40 + 100 + 20 + 200 + 40 = 400.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 10));
        var layout = AddLayout<VerticalLayoutGroup>(panel, spacing, RectOffset.All(padding));
        layout.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return (dim, panel);
    }

    /// <summary>
    /// Adds a new group on each call without looking for an existing one, so call it once per
    /// object. Omitted padding is zero on all four sides.
    /// </summary>
    public static T AddLayout<T>(Component on, float spacing = 16, RectOffset padding = default, TextAnchor align = TextAnchor.UpperCenter) where T : LayoutGroup, new() =>
        on.SceneObject.AddComponent<T>(g => { g.Spacing = spacing; g.Padding = padding; g.ChildAlignment = align; });

    /// <summary>
    /// Reuses an existing LayoutElement but overwrites all five values: a second call that passes
    /// only minHeight puts an earlier preferredWidth back to -1.
    /// </summary>
    public static LayoutElement SetLayout(Component on, float minHeight = -1, float preferredHeight = -1, float flexibleWidth = -1, float minWidth = -1, float preferredWidth = -1)
    {
        var le = on.GetComponent<LayoutElement>() ?? on.SceneObject.AddComponent<LayoutElement>();
        le.MinHeight = minHeight; le.PreferredHeight = preferredHeight; le.FlexibleWidth = flexibleWidth; le.MinWidth = minWidth; le.PreferredWidth = preferredWidth;
        return le;
    }
}
