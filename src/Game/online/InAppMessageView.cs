/*
 * Builds one modal dialog in code, keeps it hidden, and reuses it for one in-app message after
 * another. Create makes the object and calls Build once, which fills the widget fields that
 * Present later relies on. Present loads a message into those widgets, stores the two callbacks
 * and starts the fade and the picture download. From then on button handlers drive it: OnSend
 * hands the reply to the caller and waits for its answer, while OnLink and the closing buttons end
 * in Close, which fades out, reports the reason and hides the object.
 */
using CityDrive.Engine.Net;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game.InAppMessages;

/// <summary>
/// The modal dialog of an in-app message, built whole in code and kept across scenes: title, optional image,
/// body, optional reply row, status line, link buttons, close and don't-show-again. Server texts are plain text.
/// </summary>
public sealed class InAppMessageView : Component
{
    /// <summary>
    /// Status line texts are read at the moment they are shown, so a new value counts from the next
    /// status change on.
    /// </summary>
    public static string SendingText = "Sending...";
    public static string SentText = "Thank you! Your message was sent.";
    public static string FailedText = "Couldn't send your message. Please try again later.";
    // What a message without its own labels shows; the game's scene setup gives them in the game's language.
    public static string DefaultCloseText = "Close";
    public static string DefaultDontShowText = "Don't show again";
    public static string DefaultPlaceholder = "Write your message...";
    public static string DefaultSendText = "Send";
    /// <summary>Right to left: the reply reads from the right and the row's first button (close, the field) stands on the right.</summary>
    public static bool RightToLeft;

    public static readonly Color Dim = new(0, 0, 0, 0.65f);
    public static readonly Color PanelCol = Color.FromBytes(30, 33, 43);
    public static readonly Color TextCol = Color.FromBytes(240, 242, 248);
    public static readonly Color MutedCol = Color.FromBytes(160, 167, 184);
    public static readonly Color Accent = Color.FromBytes(79, 70, 229);
    public static readonly Color Neutral = Color.FromBytes(52, 57, 72);
    public static readonly Color InputBg = Color.FromBytes(20, 22, 30);

    /// <summary>
    /// ImageWidth is the room inside the panel's padding: 920 - 2 * 40 = 840. Crop scales pictures
    /// to this width, so changing the panel or its padding changes the crop too.
    /// </summary>
    public const float PanelWidth = 920, Padding = 40, MaxImageHeight = 400, ImageWidth = PanelWidth - 2 * Padding;
    /// <summary>
    /// The upper limit of the panel's scale, not a fixed value: LateUpdate goes below it when the
    /// panel is too tall for the canvas.
    /// </summary>
    public const float PanelScale = 0.85f;
    /// <summary>Downloaded pictures are capped, so a hostile address cannot fill the memory.</summary>
    public const int MaxImageBytes = 5 * 1024 * 1024, MaxImageSide = 4096;
    /// <summary>
    /// What a person reads in the dialog on a wide window: a title of a few words, a text of one short paragraph
    /// (about twelve lines of the panel) and labels of a few words. A served text past these is cut with an
    /// ellipsis, so a huge one neither stalls the frame while it is laid out nor shrinks the panel past reading.
    /// </summary>
    public const int MaxTitleChars = 32, MaxTitleLines = 2, MaxTextChars = 500, MaxTextLines = 12, MaxLabelChars = 40, MaxLinks = 4;

    internal string _font = "";
    internal CanvasGroup? _group;
    internal RectTransform? _panel;
    internal Label? _title, _desc, _status, _closeTxt, _dontTxt, _sendTxt, _placeholder;
    internal RawImage? _image;
    internal LayoutElement? _imageLayout;
    internal Button? _closeBtn, _dontBtn, _sendBtn;
    internal RectTransform? _linksRoot, _replyRow;
    internal InputField? _input;
    internal Texture? _tex;
    internal IamMessage? _msg;
    /// <summary>
    /// Doubles as the mark of an open dialog: Present sets it and Close clears it, so null means
    /// there is nothing left to close.
    /// </summary>
    private Action<CloseReason>? _onClosed;
    private Action<IamMessage, string, Action<bool>>? _sendReply;
    /// <summary>
    /// True from a send until its answer arrives; OnSend refuses a second reply meanwhile.
    /// </summary>
    internal bool _sending;
    /// <summary>
    /// Counts calls of Present. A reply's answer compares the number it started with to this one,
    /// so a late answer cannot change the status or buttons of a newer message.
    /// </summary>
    private int _presentation;

    /// <summary>The texture rectangle and display height of a picture laid out 840 wide: the middle band when too tall.</summary>
    public static (UIRect uv, float height) Crop(int width, int height)
    {
        // Scales the height to the 840 width. A 1680x400 picture gives 200 and is shown whole; a
        // 1000x1000 one gives 840, over the 400 limit, so 400 / 840 = 0.476 of its height is
        // shown, starting at (1 - 0.476) / 2 = 0.262. The width must not be zero; LoadImage checks
        // that first.
        float h = height * ImageWidth / width;
        if (h > MaxImageHeight) return (new UIRect(0, (1 - MaxImageHeight / h) / 2, 1, MaxImageHeight / h), MaxImageHeight);
        return (new UIRect(0, 0, 1, 1), h);
    }

    public static bool IsHttp(string? url) =>
        !string.IsNullOrEmpty(url) && (url.StartsWith("https://", StringComparison.Ordinal) || url.StartsWith("http://", StringComparison.Ordinal));

    /// <summary>
    /// Falls back on null or empty only; a text of spaces counts as a value and is kept.
    /// </summary>
    public static string Or(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    public static InAppMessageView Create(string? font)
    {
        var go = new SceneObject("InAppMessageCanvas");
        go.AddComponent<RectTransform>();
        // Inactive from the start, so the half-built dialog is not shown; Present activates it.
        go.SetActive(false);
        SceneObject.DontDestroyOnLoad(go);
        go.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1080, 1920); s.MatchWidthOrHeight = 0.5f; });
        go.AddComponent<Canvas>(c => c.SortOrder = 5000);
        var view = go.AddComponent<InAppMessageView>(v => v._font = font ?? "");
        view.Build();
        return view;
    }

    private void Build()
    {
        var dim = NewUI("Dim", Transform);
        Stretch(dim, 0);
        dim.SceneObject.AddComponent<Image>(i => i.Color = Dim);
        // The group sits on the dim layer, which is the parent of the panel, so one alpha value
        // fades the background and the whole dialog together.
        _group = dim.SceneObject.AddComponent<CanvasGroup>();
        // Esc closes the dialog like its close button.
        EscapeCloses.On(dim.SceneObject, e => e.OnBack.AddListener(() => Close(CloseReason.Closed)));

        _panel = NewUI("Panel", dim.Transform);
        _panel.AnchorMin = _panel.AnchorMax = _panel.Pivot = new Vector2(0.5f, 0.5f);
        // Only the width is fixed. The height of 0 is a start value that the size fitter below
        // replaces with the preferred height of the content.
        _panel.SizeDelta = new Vector2(PanelWidth, 0);
        _panel.Transform.LocalScale = new Vector3(PanelScale, PanelScale, 1);
        _panel.SceneObject.AddComponent<Image>(i => { i.Color = PanelCol; i.Sprite = Widgets.Sprite("rounded"); i.Type = i.Sprite is null ? ImageType.Simple : ImageType.Sliced; });
        _panel.SceneObject.AddComponent<VerticalLayoutGroup>(l =>
        {
            l.Padding = RectOffset.All(Padding); l.Spacing = 24; l.ChildAlignment = TextAnchor.UpperCenter;
            l.ChildControlWidth = true; l.ChildControlHeight = true; l.ChildForceExpandWidth = true; l.ChildForceExpandHeight = false;
        });
        _panel.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        // The vertical layout stacks children in the order they are made, so the order of these
        // blocks is the order on screen, from title to bottom buttons.
        _title = NewText("Title", _panel.Transform, 100, true, TextAnchor.MiddleCenter, TextCol);
        var img = NewUI("Image", _panel.Transform);
        _image = img.SceneObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        _imageLayout = img.SceneObject.AddComponent<LayoutElement>();
        img.SceneObject.SetActive(false);
        _desc = NewText("Description", _panel.Transform, 54, false, TextAnchor.MiddleCenter, MutedCol);
        _desc.SceneObject.AddComponent<LayoutElement>(e => { e.MinHeight = 120; e.FlexibleWidth = 1; });

        _replyRow = NewUI("Reply", _panel.Transform);
        _replyRow.SceneObject.AddComponent<HorizontalLayoutGroup>(l =>
        {
            l.Spacing = 16; l.ChildControlWidth = true; l.ChildControlHeight = true; l.ChildForceExpandWidth = false; l.ChildForceExpandHeight = true;
            // RightToLeft is read here while building, so it must be set before Create; a later
            // change leaves the existing rows and the reply field as they are.
            l.ReverseArrangement = RightToLeft;
        });
        _input = NewInput(_replyRow.Transform);
        _sendBtn = NewButton(_replyRow.Transform, Accent, out _sendTxt);
        // NewButton lets a button stretch. Here that is turned off, so the send button stays near
        // its 230 minimum and the input field takes the rest: 840 - 16 spacing - 230 = 594 at
        // most.
        var sendLayout = _sendBtn.GetComponent<LayoutElement>()!;
        sendLayout.FlexibleWidth = 0; sendLayout.MinWidth = 230;

        _status = NewText("Status", _panel.Transform, 32, false, TextAnchor.MiddleCenter, MutedCol);
        _linksRoot = NewRow("Links", _panel.Transform);
        var buttons = NewRow("Buttons", _panel.Transform);
        _closeBtn = NewButton(buttons.Transform, Neutral, out _closeTxt);
        _dontBtn = NewButton(buttons.Transform, Neutral, out _dontTxt);

        _closeBtn.OnClick.AddListener(() => Close(CloseReason.Closed));
        _dontBtn.OnClick.AddListener(() => Close(CloseReason.DontShowAgain));
        _sendBtn.OnClick.AddListener(OnSend);
    }

    /// <summary>
    /// Sets every widget that depends on the message, because the previous message's texts, status,
    /// locked reply controls and picture are still in them. It may be called again on the same
    /// view. Both callbacks are kept until the next call, except that Close consumes onClosed.
    /// </summary>
    public void Present(IamMessage message, Action<CloseReason> onClosed, Action<IamMessage, string, Action<bool>> sendReply)
    {
        _msg = message;
        _onClosed = onClosed;
        _sendReply = sendReply;
        _sending = false;
        _presentation++;

        _title!.Text = Bounded(message.title, MaxTitleChars, MaxTitleLines);
        // An empty title or description is switched off rather than left blank, so it takes no row
        // or spacing in the panel.
        _title.SceneObject.SetActive(!string.IsNullOrEmpty(message.title));
        _desc!.Text = Bounded(message.description, MaxTextChars, MaxTextLines);
        _desc.SceneObject.SetActive(!string.IsNullOrEmpty(message.description));
        _closeTxt!.Text = Bounded(Or(message.closeText, DefaultCloseText), MaxLabelChars, 1);
        _dontTxt!.Text = Bounded(Or(message.dontShowText, DefaultDontShowText), MaxLabelChars, 1);
        _dontBtn!.SceneObject.SetActive(message.showDontShow);

        BuildLinks(message);

        _replyRow!.SceneObject.SetActive(message.allowReply);
        // Clears the last reply without raising the field's change event.
        _input!.SetTextWithoutNotify("");
        _input.Interactable = true;
        _sendBtn!.Interactable = true;
        _placeholder!.Text = Bounded(Or(message.replyPlaceholder, DefaultPlaceholder), MaxLabelChars, 1);
        _sendTxt!.Text = Bounded(Or(message.replySendText, DefaultSendText), MaxLabelChars, 1);

        SetStatus("");
        // Hidden until LoadImage has a usable picture; with no address or a failed download the
        // message simply shows without one.
        _image!.SceneObject.SetActive(false);

        SceneObject.SetActive(true);
        // Ends routines of the previous presentation. A leftover picture wait would put its
        // picture into this message, and a leftover close would hide the dialog again.
        StopAllRoutines();
        // Set before the fade starts, so the dialog cannot flash at the alpha the last
        // presentation left.
        _group!.Alpha = 0;
        StartRoutine(Fade(0, 1, 0.2f));
        if (IsHttp(message.imageUrl)) StartRoutine(LoadImage(message.imageUrl));
    }

    /// <summary>
    /// The layout is made for a tall portrait screen: on a wide window a full message is taller than the screen,
    /// so the panel shrinks below its 0.85 until it fits (with a small margin).
    /// </summary>
    protected override void LateUpdate()
    {
        // Runs each frame because the panel's height changes with the texts, the picture, the
        // status line and the window. With a canvas 1080 high the room is 1036.8: a panel 1500
        // high gets scale 0.691, while one 1000 high would allow 1.04 and is held at 0.85.
        if (_panel is null || GetComponent<RectTransform>() is not { } canvas) return;
        float height = _panel.LocalSize.Y, room = canvas.Rect.Height * 0.96f;
        float scale = height > 0 && room > 0 ? MathF.Min(PanelScale, room / height) : PanelScale;
        // Every new scale lays the texts out again: only a real change of size is worth it.
        if (MathF.Abs(_panel.Transform.LocalScale.X - scale) < 0.002f) return;
        _panel.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The text cut to a number of characters and lines, with an ellipsis where it was cut.</summary>
    public static string Bounded(string? text, int maxChars, int maxLines)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Lines are counted from 1, and the cut falls on the newline that would open one line too
        // many: "a\nb\nc" with two lines allowed stops at index 3 and gives "a\nb…". The ellipsis
        // comes on top of maxChars, so a cut text can be one character longer than the limit.
        int end = Math.Min(text.Length, maxChars), lines = 1;
        for (int i = 0; i < end; i++)
            if (text[i] == '\n' && ++lines > maxLines) { end = i; break; }
        if (end >= text.Length) return text;
        // Never split a surrogate pair.
        if (end > 0 && char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end].TrimEnd() + "…";
    }

    private void BuildLinks(IamMessage message)
    {
        // Children are copied to a list first, since destroying them while walking the live
        // collection could disturb the walk.
        foreach (var child in _linksRoot!.Transform.Children.ToList()) SceneObject.Destroy(child.SceneObject);
        var links = message.links ?? new();
        // The single button fields count only when the link list is empty. A list whose entries
        // are all refused below does not fall back to them.
        if (links.Count == 0 && !string.IsNullOrEmpty(message.buttonText)) links = [new IamLink { text = message.buttonText, url = message.buttonUrl }];
        int added = 0;
        foreach (var link in links)
        {
            // Only an absolute web address the safe opener takes gets a button.
            if (link is null || string.IsNullOrEmpty(link.text) || !IsHttp(link.url) || !UrlOpener.IsSafe(link.url)) continue;
            // One row of buttons a person can tell apart.
            if (added == MaxLinks) break;
            var b = NewButton(_linksRoot.Transform, Accent, out var label);
            label.Text = Bounded(link.text, MaxLabelChars, 1);
            string url = link.url;
            // The handler holds the address as it was when checked, not the link object, which
            // could change later.
            b.OnClick.AddListener(() => OnLink(url));
            added++;
        }
        // Without a usable link the row is switched off and leaves no gap.
        _linksRoot.SceneObject.SetActive(added > 0);
    }

    /// <summary>
    /// Checks the address again because the method is public and can be reached without BuildLinks.
    /// A refused address leaves the dialog open.
    /// </summary>
    public void OnLink(string url)
    {
        if (!IsHttp(url)) return;
        UrlOpener.OpenUrl(url);
        Close(CloseReason.LinkOpened);
    }

    /// <summary>
    /// Takes the callback out before the fade starts, so a second tap or Esc during the fade finds
    /// null and returns: one presentation reports at most one reason.
    /// </summary>
    public void Close(CloseReason reason)
    {
        var cb = _onClosed;
        if (cb is null) return;
        _onClosed = null;
        StartRoutine(CloseRoutine(cb, reason));
    }

    private IEnumerator<object?> CloseRoutine(Action<CloseReason> cb, CloseReason reason)
    {
        // Waits for the whole fade, so the caller hears of the close about 0.15 seconds after the
        // tap, just before the object is hidden.
        yield return Fade(1, 0, 0.15f);
        cb(reason);
        SceneObject.SetActive(false);
    }

    private IEnumerator<object?> Fade(float from, float to, float seconds)
    {
        float t = 0;
        while (t < seconds)
        {
            _group!.Alpha = from + (to - from) * Math.Clamp(t / seconds, 0, 1);
            yield return null;
            // Unscaled time keeps the fade running while the game's time scale is zero, as in a
            // pause.
            t += Context.Time.UnscaledDeltaTime;
        }
        // The last step can overshoot the duration, so the end value is set exactly; a duration of
        // zero lands here at once.
        _group!.Alpha = to;
    }

    /// <summary>
    /// Sends the trimmed text and locks the field and button until the answer callback runs. The
    /// caller must therefore invoke it on failure as well, or the reply row stays locked until the
    /// next Present.
    /// </summary>
    public void OnSend()
    {
        string text = (_input!.Text ?? "").Trim();
        if (_sending || text.Length == 0 || _msg is null || _sendReply is null) return;
        _sending = true;
        _sendBtn!.Interactable = false;
        _input.Interactable = false;
        SetStatus(SendingText);
        var answered = _msg;
        int presentation = _presentation;
        _sendReply(answered, text, ok =>
        {
            // The answer may come after another message was presented or the view was destroyed;
            // it then belongs to nothing on screen and is dropped.
            if (presentation != _presentation || IsDestroyed) return;
            _sending = false;
            if (ok)
            {
                SetStatus(SentText);
                // Hiding the row after a success leaves the status line as confirmation and takes
                // away the button for another reply.
                _replyRow!.SceneObject.SetActive(false);
            }
            else
            {
                // The text stays in the field for another try.
                SetStatus(FailedText);
                _sendBtn!.Interactable = true;
                _input!.Interactable = true;
            }
        });
    }

    /// <summary>
    /// An empty text switches the line off, so the panel closes up where it stood.
    /// </summary>
    private void SetStatus(string text)
    {
        _status!.Text = text;
        _status.SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>
    /// Runs beside the fade, so the message is readable before its picture arrives. Every failure
    /// ends the routine quietly with the image still hidden.
    /// </summary>
    private IEnumerator<object?> LoadImage(string url)
    {
        // A plain download: no game headers travel to the picture's host.
        var request = WebRequest.Get(url);
        request.Timeout = TimeSpan.FromSeconds(15);
        request.MaxResponseBytes = MaxImageBytes;
        request.BinaryBody = true;
        var task = Web.SendAsync(request);
        yield return Wait.ForTask(task);
        // The order matters: Result throws for a failed or cancelled task, so it is read only
        // after the task is known to have succeeded.
        if (IsDestroyed || !task.IsCompletedSuccessfully || !task.Result.IsSuccess) yield break;
        var tex = Texture.FromImage(task.Result.BodyBytes, MaxImageSide, MaxImageSide, "message image");
        if (tex is null || tex.Width == 0 || tex.Height == 0) yield break;
        _tex = tex;
        var (uv, h) = Crop(tex.Width, tex.Height);
        // The minimum is set along with the preferred height, so the layout does not squeeze the
        // picture below the height that matches its crop.
        _imageLayout!.PreferredHeight = h;
        _imageLayout.MinHeight = h;
        _image!.UvRect = uv;
        _image.Texture = tex;
        _image.SceneObject.SetActive(true);
    }

    // ---------------------------------------------------------------- layout routines

    public static RectTransform NewUI(string name, Transform parent) => Widgets.NewObject(name, parent);

    public static void Stretch(RectTransform rect, float inset) => rect.Stretch(inset);

    private static RectTransform NewRow(string name, Transform parent)
    {
        var row = NewUI(name, parent);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(l =>
        {
            l.Spacing = 16; l.ChildControlWidth = true; l.ChildControlHeight = true; l.ChildForceExpandWidth = true; l.ChildForceExpandHeight = true;
            l.ReverseArrangement = RightToLeft;
        });
        return row;
    }

    /// <summary>
    /// The given size is the largest one; auto-sizing may shrink a long text down to 2 to fit its
    /// box. Labels ignore pointer hits, so a tap on a caption reaches the button beneath.
    /// </summary>
    private Label NewText(string name, Transform parent, float size, bool bold, TextAnchor align, Color color)
    {
        var rt = NewUI(name, parent);
        return rt.SceneObject.AddComponent<Label>(l =>
        {
            l.FontSize = size; l.AutoSize = true; l.MinSize = 2; l.MaxSize = size; l.Bold = bold; l.Alignment = align; l.Color = color;
            l.RaycastTarget = false;
        });
    }

    private Button NewButton(Transform parent, Color color, out Label label)
    {
        var rt = NewUI("Button", parent);
        var img = rt.SceneObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = Widgets.Sprite("rounded_small"); i.Type = i.Sprite is null ? ImageType.Simple : ImageType.Sliced; });
        var b = rt.SceneObject.AddComponent<Button>(x => x.TargetGraphic = img);
        rt.SceneObject.AddComponent<LayoutElement>(e => { e.MinHeight = 100; e.FlexibleWidth = 1; });
        label = NewText("Label", rt.Transform, 38, true, TextAnchor.MiddleCenter, Color.White);
        label.RectTransform.Stretch(12);
        return b;
    }

    /// <summary>
    /// Also fills _placeholder, which Present writes to, so it must run during Build.
    /// </summary>
    private InputField NewInput(Transform parent)
    {
        var rt = NewUI("Input", parent);
        var bg = rt.SceneObject.AddComponent<Image>(i => { i.Color = InputBg; i.Sprite = Widgets.Sprite("rounded_small"); i.Type = i.Sprite is null ? ImageType.Simple : ImageType.Sliced; });
        rt.SceneObject.AddComponent<LayoutElement>(e => { e.MinHeight = 130; e.FlexibleWidth = 1; });
        var viewport = NewUI("Viewport", rt.Transform);
        viewport.Stretch(18);
        viewport.SceneObject.AddComponent<RectMask>();
        var text = NewText("Text", viewport.Transform, 36, false, RightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft, TextCol);
        // NewText turns auto-sizing on; here it is turned off so typed text keeps its size as it
        // grows, and the viewport's mask clips what does not fit.
        text.AutoSize = false;
        text.RectTransform.Stretch();
        // The text layer has no italic face: the placeholder is told apart by its muted colour.
        _placeholder = NewText("Placeholder", viewport.Transform, 36, false, RightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft, MutedCol);
        _placeholder.AutoSize = false;
        _placeholder.RectTransform.Stretch();
        return rt.SceneObject.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = bg; f.TextComponent = text; f.Placeholder = _placeholder;
            // Enter makes a new line, so a reply is sent with the send button. The limit of 500
            // characters applies before OnSend trims the text.
            f.LineType = LineType.MultiLineNewline; f.CharacterLimit = 500;
        });
    }
}
