/*
 * Counts frames over an interval of unscaled time and turns each completed interval into a rate, a
 * frame time and a cached text. Update runs statistics, input and drawing in that order, so a tap
 * changes the mode before the same frame is drawn. The steps share mode, cachedText and rectDirty.
 * The rectangle Draw measures is also the one HandleInput tests taps against on later frames.
 */
using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A frame-rate readout in the top-left corner, coloured by how near the rate is to its target. A tap on it
/// cycles full, compact and hidden; holding it resets the minimum and maximum.
/// </summary>
public class FrameCounterMobile : Component
{
    public enum Mode { Full = 0, Compact = 1, Hidden = 2 }

    public const int SortOrder = 5000;

    public float updateInterval = 0.5f;
    public Mode startMode = Mode.Full;
    public float longPressSeconds = 0.7f;
    public int targetFrameRate;
    public int baseFontSize = 11;
    public float margin = 8;
    public float hiddenHotZone = 120;
    public Color goodColor = new(0, 1, 0, 1);
    public Color okColor = new(1, 0.92156863f, 0.015686275f, 1);
    public Color badColor = new(1, 0, 0, 1);
    /// <summary>Desktop key that cycles the mode as a tap would.</summary>
    public Key CycleKey = Key.F3;

    public float CurrentFps { get; private set; }
    public float FrameTimeMs { get; private set; }
    /// <summary>
    /// Starts at the largest float so that the first measured rate replaces it.
    /// </summary>
    public float MinFps { get; private set; } = float.MaxValue;
    public float MaxFps { get; private set; }
    public int TotalFrames => Context.Time.FrameCount;

    [NotSerialized] public int mode;
    [NotSerialized] public float accumulatedTime;
    [NotSerialized] public int framesThisInterval;
    [NotSerialized] public string cachedText = "";
    [NotSerialized] public bool rectDirty = true;
    [NotSerialized] public bool pressing, longPressHandled;
    [NotSerialized] public float pressStartTime;
    /// <summary>The font size in use (0 until the style is made).</summary>
    [NotSerialized] public int FontSize;

    private Label? _text, _shadow;
    private UIRect _textRect;

    protected override void Awake()
    {
        mode = (int)startMode;
        // Zero leaves the screen's own target alone and makes ColorFor use its fixed limits.
        if (targetFrameRate > 0) Context.Screen.TargetFrameRate = targetFrameRate;
    }

    protected override void Update()
    {
        UpdateStats();
        HandleInput();
        Draw();
    }

    /// <summary>
    /// The text on screen keeps the old extremes until the next interval ends and rebuilds it.
    /// </summary>
    public void ResetStats()
    {
        MinFps = float.MaxValue;
        MaxFps = 0;
    }

    private void UpdateStats()
    {
        accumulatedTime += Context.Time.UnscaledDeltaTime;
        framesThisInterval++;
        // An interval ends on the first frame that reaches updateInterval, so it usually runs a
        // little over. The rate is therefore divided by the time really accumulated: 31 frames in
        // 0.516 s give about 60 FPS and 16.6 ms.
        if (accumulatedTime < updateInterval) return;
        CurrentFps = framesThisInterval / accumulatedTime;
        FrameTimeMs = 1000f / MathF.Max(CurrentFps, 0.0001f);
        if (CurrentFps < MinFps) MinFps = CurrentFps;
        if (CurrentFps > MaxFps) MaxFps = CurrentFps;
        accumulatedTime = 0;
        framesThisInterval = 0;
        // Hidden mode takes the full-text branch too, but Draw does not show it.
        cachedText = (Mode)mode == Mode.Compact
            ? string.Format(CultureInfo.InvariantCulture, "{0:0} FPS", CurrentFps)
            : string.Format(CultureInfo.InvariantCulture, "Frame: {0}\n{1:0.0} FPS ({2:0.0} ms)\nMin {3:0}  Max {4:0}", TotalFrames, CurrentFps, FrameTimeMs, MinFps, MaxFps);
        rectDirty = true;
    }

    /// <summary>The rate's colour against the target, or against 55 and 30 without one.</summary>
    public Color ColorFor(float fps)
    {
        // A target of 60 gives good from 54 and ok from 30; a rate exactly on a limit gets the
        // better colour.
        float good = targetFrameRate > 0 ? 0.9f * targetFrameRate : 55f;
        float ok = targetFrameRate > 0 ? 0.5f * targetFrameRate : 30f;
        return fps >= good ? goodColor : fps >= ok ? okColor : badColor;
    }

    /// <summary>The font size for a screen's dots per inch: scaled from 160 dpi, halves to even, at least 8.</summary>
    public static int FontSizeFor(float dpi, int baseFontSize)
    {
        if (dpi <= 0) dpi = 160;
        // With a base size of 11, 320 dpi gives 22, 240 dpi gives 16.5 and so 16, and 100 dpi
        // gives 7, which the minimum raises to 8.
        int size = (int)Math.Round(dpi * baseFontSize / 160f, MidpointRounding.ToEven);
        return Math.Max(8, size);
    }

    /// <summary>Where a tap counts: the text grown by the margin, or while hidden the square at the corner.</summary>
    public UIRect TapZone()
    {
        if ((Mode)mode == Mode.Hidden) return new UIRect(0, 0, hiddenHotZone, hiddenHotZone);
        return new UIRect(_textRect.X - margin, _textRect.Y - margin, _textRect.Width + 2 * margin, _textRect.Height + 2 * margin);
    }

    /// <summary>
    /// Left and top edges count as inside, right and bottom edges do not.
    /// </summary>
    private static bool Inside(UIRect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    private void HandleInput()
    {
        var input = Context.Input;
        if (input.GetKeyDown(CycleKey)) Cycle();
        float now = Context.Time.RealtimeSinceStartup;
        if (input.GetMouseButtonDown(0))
        {
            pressing = true;
            longPressHandled = false;
            pressStartTime = now;
        }
        // A press is recorded wherever it begins; the zone is tested only when the hold is long
        // enough and again at release.
        if (!pressing) return;
        var at = input.MousePosition;
        // longPressHandled lets the reset happen once per press and also stops the release of that
        // press from cycling the mode. Hidden mode has no long press, only the tap that brings the
        // readout back.
        if (input.GetMouseButton(0) && !longPressHandled && (Mode)mode != Mode.Hidden
            && now - pressStartTime >= longPressSeconds && Inside(TapZone(), at))
        {
            longPressHandled = true;
            ResetStats();
            Vibration.Of(Context).Vibrate();
        }
        if (input.GetMouseButtonUp(0))
        {
            pressing = false;
            if (!longPressHandled && Inside(TapZone(), at)) Cycle();
        }
    }

    private void Cycle()
    {
        mode = (mode + 1) % 3;
        // The old text belongs to the previous mode, so it is emptied, which keeps the labels off
        // for this frame's Draw. Filling accumulatedTime makes the next UpdateStats end an
        // interval at once and build the text for the new mode.
        cachedText = "";
        rectDirty = true;
        accumulatedTime = updateInterval;
    }

    private void Draw()
    {
        EnsureLabels();
        // The text is also empty from the start until the first interval ends, so nothing shows
        // before there is a rate.
        bool show = (Mode)mode != Mode.Hidden && cachedText.Length > 0;
        _text!.SceneObject.SetActive(show);
        _shadow!.SceneObject.SetActive(show);
        if (!show) return;
        int size = FontSizeFor(Context.Screen.Dpi, baseFontSize);
        // FontSize starts at 0 and FontSizeFor returns at least 8, so the first visible draw
        // applies a size; later a changed dpi does.
        if (size != FontSize)
        {
            FontSize = size;
            _text.FontSize = _shadow.FontSize = size;
            rectDirty = true;
        }
        if (_text.Text != cachedText) { _text.Text = cachedText; _shadow.Text = cachedText; }
        _text.Color = ColorFor(CurrentFps);
        if (rectDirty)
        {
            // Measured as the readout lays out: about 0.6 em a character, one line a row.
            var lines = cachedText.Split('\n');
            // The longest line sets the width: "60 FPS" at size 22 measures 6 x 22 x 0.62, about
            // 82 wide, and 27.5 high.
            float w = lines.Max(l => l.Length) * size * 0.62f, h = lines.Length * size * 1.25f;
            _textRect = new UIRect(margin, margin, w, h);
            // Only the shadow is shifted, by 2 on both axes; _textRect follows the text itself.
            foreach (var (l, dx) in new[] { (_shadow, 2f), (_text, 0f) })
            {
                var rt = l.RectTransform;
                rt.Place(Vector2.Zero, new Vector2(w, h), new Vector2(margin + dx, margin + dx));
            }
            rectDirty = false;
        }
    }

    private void EnsureLabels()
    {
        // Both labels are made in the same call, so testing one is enough.
        if (_text is not null) return;
        var canvas = Widgets.NewCanvas("FrameCounter", SortOrder, Transform);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // A fixed scale of 1 keeps label units equal to screen pixels, which lets TapZone be
        // compared with the mouse position.
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        _shadow = Widgets.NewLabel("Shadow", canvas, "", baseFontSize, new Color(0, 0, 0, 1), TextAnchor.UpperLeft, bold: true);
        _text = Widgets.NewLabel("Text", canvas, "", baseFontSize, goodColor, TextAnchor.UpperLeft, bold: true);
        // Taps are read from the input directly, so the labels need not catch UI clicks; without
        // wrapping, each text line stays one row, as Draw measures it.
        foreach (var l in new[] { _shadow, _text }) { l.RaycastTarget = false; l.Wrap = false; }
    }
}
