using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Keeps a HUD element (the floating notices, a level prompt) under the popup toasts: while a toast that would
/// cover it shows, the element slides down below the toast, and back to its place when none does. The toasts
/// and what they push form one stack that grows downward: toast, level prompt, notices.
/// </summary>
public class BelowToasts : Component
{
    /// <summary>Canvas units kept between a toast's foot and the element.</summary>
    public float Gap = 12f;
    /// <summary>Canvas units a second the element slides.</summary>
    public float Speed = 2400f;
    /// <summary>Also keep under the level prompts that the start zones show (the floating notices share their zone).</summary>
    public bool UnderLevelPrompts;
    /// <summary>Other elements to keep under (the passenger's bubble keeps under the floating notices).</summary>
    public RectTransform[] AlsoUnder = [];

    private RectTransform? _rect;
    private RectTransform[] _toasts = []; // and the prompts, when asked
    private Vector2 _home;
    private float _shift, _applied;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _home = _rect.AnchoredPosition;
        _toasts = FindToasts();
        if (UnderLevelPrompts)
        {
            var all = new List<RectTransform>(_toasts);
            foreach (var trigger in SceneObject.FindAll<LevelTrigger>(includeInactive: true))
                if (trigger.gameObject?.GetComponent<RectTransform>() is { } rt && !all.Contains(rt)) all.Add(rt);
            _toasts = all.ToArray();
        }
        if (AlsoUnder.Length > 0) _toasts = [.. _toasts, .. AlsoUnder];
    }

    /// <summary>The scene's toast panels: the queue's templates without a cancel button (the rest are modal).</summary>
    public static RectTransform[] FindToasts()
    {
        var found = new List<RectTransform>();
        if (SceneObject.FindFirst<Qel_Notification>(includeInactive: true) is { } queue)
            foreach (var t in queue.Notifications)
                if (t.CancelButton is null && t.UI_obj?.GetComponent<RectTransform>() is { } rt) found.Add(rt);
        return found.ToArray();
    }

    protected override void LateUpdate()
    {
        if (_rect is null) return;
        // The last layout placed the element with the shift it had then; its own place is that less the shift.
        var own = _rect.Rect;
        float top = own.Y - _applied, bottom = own.YMax - _applied;
        // Pushed under one, it may meet the next one down: go round until nothing moves it further.
        float want = 0;
        for (int pass = 0; own.Height > 0 && pass <= _toasts.Length; pass++)
        {
            float before = want;
            for (int i = 0; i < _toasts.Length; i++)
            {
                var t = _toasts[i];
                if (!t.SceneObject.ActiveInHierarchy) continue;
                var r = t.Rect;
                // A toast shown this frame has no place yet; the next frame has it.
                if (r.Height <= 0) continue;
                bool sideBySide = r.XMax <= own.X || own.XMax <= r.X;
                bool apart = r.YMax + Gap <= top + want || bottom + want + Gap <= r.Y;
                if (!sideBySide && !apart) want = MathF.Max(want, r.YMax + Gap - top);
            }
            if (want == before) break;
        }
        float step = Speed * Time.DeltaTime;
        _shift = _shift < want ? MathF.Min(want, _shift + step) : MathF.Max(want, _shift - step);
        _rect.AnchoredPosition = _home + new Vector2(0, _shift);
        _applied = _shift;
    }
}

/// <summary>
/// Keeps a toast off the panels it would cover: while a panel over a dimmed screen shows (a result, a help page),
/// the toast shrinks into the top band above it, where the timer and the notices are not shown then.
/// </summary>
public class ToastBand : Component
{
    public float BandTop = PopupCanvas.StageToastTop;
    public float Scale = PopupCanvas.StageToastHeight / PopupCanvas.ToastHeight;

    private RectTransform? _rect;
    private Vector2 _home;
    private bool _inBand;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _home = _rect.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_rect is null) return;
        bool band = EscapeStack.Of(Context).AnyDimmedOpen;
        if (band == _inBand) return;
        _inBand = band;
        _rect.AnchoredPosition = band ? new Vector2(_home.X, BandTop) : _home;
        Transform.LocalScale = band ? new Vector3(Scale, Scale, 1) : Vector3.One;
    }
}
