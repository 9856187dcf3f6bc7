/*
 * Edits one string through the keyboard, clipboard and pointer, and shows it through a label. The
 * state is the text plus two indices into it, a caret and an anchor, and the selection is whatever
 * lies between them. Each frame the focused field first moves the caret, then applies edits;
 * typing, pasting and deleting all replace the selection through Insert, which hands the result to
 * SetText to store, show and announce. A nested graphic on the label's object draws the caret and
 * selection from the label's last layout, so code that turns indices into positions first checks
 * that this layout still matches the text.
 */
using System.Globalization;

namespace CityDrive.Engine.UI;

/// <summary>
/// Enter ends the edit for the first two values and adds a line break for the last. MultiLineSubmit
/// still keeps breaks that arrive by pasting or from code.
/// </summary>
public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

/// <summary>
/// A text input. The text is kept in the order typed (logical order) and shaped only for display, so
/// what is stored and sent is exactly what the player typed. The caret moves by whole clusters
/// (a letter with its marks), keys follow the visual direction of the line.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDragHandler, IBeginDragHandler, ISelectHandler
{
    /// <summary>
    /// May be null: editing still works, but no caret is drawn and pointer hits resolve to the end
    /// of the text.
    /// </summary>
    public Label? TextComponent;
    public Graphic? Placeholder;
    /// <summary>Most characters the text may hold; 0 = no limit.</summary>
    public int CharacterLimit;
    public LineType LineType = LineType.SingleLine;
    public bool ReadOnly;
    public Color CaretColor = new(1, 1, 1, 0.9f);
    public Color SelectionColor = new(0.45f, 0.6f, 1f, 0.4f);
    public GameEvent<string> OnValueChanged = new();
    public GameEvent<string> OnEndEdit = new();
    public GameEvent<string> OnSubmit = new();

    [SerializeField] private string _text = "";
    /// <summary>
    /// A UTF-16 index from 0 to the text length, where the length means after the last character.
    /// </summary>
    [NotSerialized] public int CaretPosition;
    /// <summary>
    /// The end of the selection that stays put while the caret moves; it may lie before or after
    /// the caret, and equal values mean no selection.
    /// </summary>
    [NotSerialized] public int SelectionAnchor;
    private InputCaret? _caretGraphic;

    public bool IsFocused => IsActiveAndEnabled && UISystem.Of(Context).Selected == SceneObject;
    public bool MultiLine => LineType != LineType.SingleLine;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!MultiLine) value = value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = Cut(value, CharacterLimit);
        bool changed = value != _text;
        _text = value;
        // A shorter text would leave the indices past its end and break later slicing, so both are
        // pulled back.
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, _text.Length);
        Refresh();
        // Raised last, so listeners already see the new text and caret; setting an equal text
        // raises nothing.
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    private static string Cut(string s, int max)
    {
        // Never split a surrogate pair.
        if (max < s.Length && max > 0 && char.IsHighSurrogate(s[max - 1])) max--;
        // With max 2, a letter followed by an emoji stored as two chars is cut to the letter
        // alone, since s[1] is the emoji's first half.
        return s[..max];
    }

    public bool HasSelection => CaretPosition != SelectionAnchor;
    public string SelectedText => HasSelection ? _text[Math.Min(CaretPosition, SelectionAnchor)..Math.Max(CaretPosition, SelectionAnchor)] : "";

    protected override void Start()
    {
        // The caret graphic sits on the label's own object and ignores pointers, so it does not
        // catch presses meant for the field.
        if (TextComponent is not null && _caretGraphic is null)
        {
            // A copied field brings its caret along; it points at the copy already.
            _caretGraphic = TextComponent.GetComponent<InputCaret>()
                ?? TextComponent.SceneObject.AddComponent<InputCaret>(c => { c.Field = this; c.RaycastTarget = false; });
        }
        Refresh();
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    public void OnSelect()
    {
        CaretPosition = SelectionAnchor = _text.Length;
    }

    public void OnDeselect()
    {
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e) { }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var ui = UISystem.Of(Context);
        // Selection comes before placing the caret, because OnSelect sends the caret to the end of
        // the text.
        if (ui.Selected != SceneObject) ui.Select(SceneObject);
        CaretPosition = SelectionAnchor = HitIndex(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // The anchor stays where the press put it, so moving the caret alone stretches the
        // selection.
        if (IsFocused) CaretPosition = HitIndex(e.Position);
    }

    private int HitIndex(Vector2 screen)
    {
        var layout = TextComponent?.CurrentLayout;
        // The layout dates from the last draw; if the text has changed since, its indices no
        // longer apply.
        if (layout is null || layout.Text != _text) return _text.Length;
        return SnapToCluster(layout.HitTest(screen - TextComponent!.LayoutOrigin));
    }

    /// <summary>Moves an index back to the start of the cluster it falls in.</summary>
    private int SnapToCluster(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        int i = 0;
        while (i < _text.Length)
        {
            // For an e with a combining accent and then x, clusters start at 0 and 2, so index 1
            // gives 0 and index 2 stays 2.
            int next = i + StringInfo.GetNextTextElementLength(_text, i);
            if (next > index) return i;
            i = next;
        }
        return _text.Length;
    }

    public int NextCluster(int index) => index >= _text.Length ? _text.Length : index + StringInfo.GetNextTextElementLength(_text, index);

    public int PreviousCluster(int index)
    {
        if (index <= 0) return 0;
        int i = 0, prev = 0;
        // Clusters are measured forwards only, so this walks from the start and remembers the last
        // boundary before the index.
        while (i < index) { prev = i; i += StringInfo.GetNextTextElementLength(_text, i); }
        return prev;
    }

    protected override void Update()
    {
        // A read-only field still moves its caret and selection, but none of the keys below act on
        // it.
        if (!IsFocused || ReadOnly) { if (IsFocused) HandleNavigation(); return; }
        var input = Context.Input;
        HandleNavigation();
        bool ctrl = input.GetTextKey(Key.LeftControl) || input.GetTextKey(Key.RightControl);
        if (ctrl && input.GetTextKeyDown(Key.A)) { SelectionAnchor = 0; CaretPosition = _text.Length; }
        if (ctrl && (input.GetTextKeyDown(Key.C) || input.GetTextKeyDown(Key.X)) && HasSelection)
        {
            // Copied before the cut, since Insert removes the selection that SelectedText reads.
            input.ClipboardText = SelectedText;
            if (input.GetTextKeyDown(Key.X)) Insert("");
        }
        if (ctrl && input.GetTextKeyDown(Key.V) && !string.IsNullOrEmpty(input.ClipboardText)) Insert(input.ClipboardText);
        if (input.GetTextKeyDown(Key.Backspace))
        {
            // Without a selection, the cluster before the caret is selected first, so one deletion
            // path serves both cases.
            if (HasSelection) Insert("");
            else if (CaretPosition > 0) { SelectionAnchor = PreviousCluster(CaretPosition); Insert(""); }
        }
        if (input.GetTextKeyDown(Key.Delete))
        {
            if (HasSelection) Insert("");
            else if (CaretPosition < _text.Length) { SelectionAnchor = NextCluster(CaretPosition); Insert(""); }
        }
        if (input.GetTextKeyDown(Key.Enter))
        {
            // Returns once the focus is dropped, so characters typed in the same frame are not
            // inserted.
            if (LineType == LineType.MultiLineNewline) Insert("\n");
            else { OnSubmit.Invoke(_text); UISystem.Of(Context).Select(null); return; }
        }
        if (input.GetTextKeyDown(Key.Escape)) { UISystem.Of(Context).Select(null); return; }
        // Skipped while Ctrl is held, so a shortcut's letter does not end up in the text.
        if (!ctrl && input.TypedText.Length > 0)
        {
            var typed = new System.Text.StringBuilder();
            foreach (char ch in input.TypedText.ToString())
                if (!char.IsControl(ch)) typed.Append(ch);
            if (typed.Length > 0) Insert(typed.ToString());
        }
    }

    private void HandleNavigation()
    {
        var input = Context.Input;
        bool shift = input.GetTextKey(Key.LeftShift) || input.GetTextKey(Key.RightShift);
        // In a right-to-left line the left arrow moves forward through the text.
        bool rtl = TextComponent?.CurrentLayout?.Lines is { Count: > 0 } lines && lines[0].RightToLeft;
        int target = CaretPosition;
        if (input.GetTextKeyDown(Key.Left)) target = rtl ? NextCluster(CaretPosition) : PreviousCluster(CaretPosition);
        else if (input.GetTextKeyDown(Key.Right)) target = rtl ? PreviousCluster(CaretPosition) : NextCluster(CaretPosition);
        else if (input.GetTextKeyDown(Key.Home)) target = 0;
        else if (input.GetTextKeyDown(Key.End)) target = _text.Length;
        else return;
        if (!shift && HasSelection)
        {
            // Collapsing a selection goes to its edge in the arrow's direction.
            target = input.GetTextKeyDown(Key.Home) ? 0 : input.GetTextKeyDown(Key.End) ? _text.Length
                : (target < CaretPosition) ? Math.Min(CaretPosition, SelectionAnchor) : Math.Max(CaretPosition, SelectionAnchor);
        }
        CaretPosition = target;
        // With Shift held the anchor stays behind, which extends the selection.
        if (!shift) SelectionAnchor = CaretPosition;
    }

    /// <summary>Replaces the selection (or inserts at the caret) with as much of the text as the limit allows.</summary>
    public void Insert(string s)
    {
        if (ReadOnly) return;
        if (!MultiLine) s = s.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        else s = s.Replace("\r\n", "\n").Replace('\r', '\n');
        int a = Math.Min(CaretPosition, SelectionAnchor), b = Math.Max(CaretPosition, SelectionAnchor);
        // The selection's length counts as free space: limit 10, text 8 and 3 selected leave room
        // for 5.
        int room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - (b - a)) : int.MaxValue;
        // A full field without a selection ignores the input, and no change is announced.
        if (room <= 0 && s.Length > 0) { if (a == b) return; s = ""; }
        if (s.Length > room) s = Cut(s, room);
        var next = _text[..a] + s + _text[b..];
        // Set before SetText, so OnValueChanged listeners find the caret already after the
        // inserted text.
        CaretPosition = SelectionAnchor = a + s.Length;
        SetText(next, notify: true);
    }

    /// <summary>Draws the caret and the selection over the field's text.</summary>
    internal sealed class InputCaret : Graphic
    {
        public InputField? Field;

        internal override void Draw(UIDrawContext dc, UIRect r, Color color)
        {
            var f = Field;
            var label = f?.TextComponent;
            if (f is null || label is null || !f.IsFocused) return;
            var layout = label.CurrentLayout;
            var o = label.LayoutOrigin;
            float lh = layout?.LineHeight ?? label.FontSize * dc.Scale;
            if (f.HasSelection && layout is not null && layout.Text == f._text)
            {
                int a = Math.Min(f.CaretPosition, f.SelectionAnchor), b = Math.Max(f.CaretPosition, f.SelectionAnchor);
                // One rectangle per cluster, because in mixed-direction text a continuous range of
                // indices can be split up on screen.
                for (int i = a; i < b; i = f.NextCluster(i))
                {
                    var p0 = layout.CaretPosition(i); var p1 = layout.CaretPosition(f.NextCluster(i));
                    // The cluster's two edges lie on different lines, as at a line break, so no
                    // single rectangle spans them.
                    if (MathF.Abs(p0.Y - p1.Y) > 0.5f) continue;
                    // In right-to-left text the following edge is to the left, so the edges are
                    // ordered to keep the width positive.
                    float x0 = MathF.Min(p0.X, p1.X), x1 = MathF.Max(p0.X, p1.X);
                    dc.Rect(new UIRect(o.X + x0, o.Y + p0.Y, x1 - x0, lh), f.SelectionColor);
                }
            }
            // Blink in real time so a paused game still shows where typing goes.
            if ((int)(f.Context.Time.RealtimeSinceStartup * 2) % 2 == 1) return;
            float cx, cy;
            if (layout is not null && layout.Text == f._text && f._text.Length > 0)
            {
                var p = layout.CaretPosition(f.CaretPosition);
                cx = o.X + p.X; cy = o.Y + p.Y;
            }
            else
            {
                // With no usable layout, the label's alignment places the caret: a vertical
                // fraction of 0.5, height 40 and line height 30 start it 5 pixels down.
                var af = label.Alignment.Fraction();
                cx = r.X + af.X * r.Width; cy = r.Y + (r.Height - lh) * af.Y;
            }
            dc.Rect(new UIRect(MathF.Round(cx - 1), cy, MathF.Max(2, dc.Scale * 2), lh), f.CaretColor);
        }
    }
}
