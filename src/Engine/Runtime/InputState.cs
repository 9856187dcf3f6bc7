namespace CityDrive.Engine.Runtime;

/// <summary>Keys the game reads; the window backend maps its own codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Backspace, Delete, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, Home, End, PageUp, PageDown, Insert,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

public enum GamepadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight }

/// <summary>One pointer (mouse or finger) this frame, in window pixels with y down.</summary>
public struct PointerState
{
    public int Id;
    public Vector2 Position;
    public bool Down;
}

/// <summary>
/// The input of the current frame. The window backend (or a test) fills it before each frame;
/// game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new(), _pressed = new(), _released = new(), _swallowed = new();
    private bool _keysCaptured;
    private readonly HashSet<GamepadButton> _padHeld = new(), _padPressed = new();
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }
    public bool[] MouseButtons { get; } = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    public List<PointerState> Touches { get; } = new();
    public System.Text.StringBuilder TypedText { get; } = new();
    public string? ClipboardText { get; set; }
    public bool GamepadAvailable { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    /// <summary>Mouse captured for looking around (the backend hides the cursor).</summary>
    public bool MouseCaptured { get; set; }

    /// <summary>Starts a new frame: presses and releases of the last frame are forgotten.</summary>
    public void NextFrame()
    {
        _pressed.Clear(); _released.Clear(); _padPressed.Clear();
        if (_swallowed.Count > 0) _swallowed.IntersectWith(_held);
        TypedText.Clear();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        Array.Copy(MouseButtons, _mousePrev, 3);
    }

    public void SetKey(Key key, bool down)
    {
        if (down) { if (_held.Add(key)) _pressed.Add(key); }
        else if (_held.Remove(key)) _released.Add(key);
    }

    /// <summary>
    /// The backend's feed of one key: its held state and whether a press came since the last poll. A key pressed and
    /// let go between two polls (a tap inside a long frame) reads held this frame and let go the next.
    /// </summary>
    public void FeedKey(Key key, bool down, bool pressedSincePoll) => SetKey(key, down || pressedSincePoll && !_held.Contains(key));

    /// <summary>The same for a mouse button: a click whose press and release came in one poll is down for this frame.</summary>
    public void FeedMouseButton(int i, bool down, bool pressedSincePoll) => MouseButtons[i] = down || pressedSincePoll && !MouseButtons[i];

    /// <summary>
    /// True while a text field has the keyboard (the UI sets it): game reads of keys see nothing, the field reads them
    /// with the text reads. Keys held when the field lets go stay hidden until they are let go, so the Enter that
    /// submits or a W held while typing does not reach the game afterwards.
    /// </summary>
    public bool KeysCaptured
    {
        get => _keysCaptured;
        set
        {
            if (_keysCaptured && !value) { _swallowed.UnionWith(_held); _swallowed.UnionWith(_pressed); _swallowed.UnionWith(_released); }
            _keysCaptured = value;
        }
    }

    private bool Hidden(Key k) => _keysCaptured || _swallowed.Count > 0 && _swallowed.Contains(k);

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if (down) { if (_padHeld.Add(b)) _padPressed.Add(b); }
        else _padHeld.Remove(b);
    }

    public bool GetKey(Key k) => !Hidden(k) && _held.Contains(k);
    public bool GetKeyDown(Key k) => !Hidden(k) && _pressed.Contains(k);
    public bool GetKeyUp(Key k) => !Hidden(k) && _released.Contains(k);
    /// <summary>Key reads for the focused text field and the window itself: they see keys while the game's reads do not.</summary>
    public bool GetTextKey(Key k) => _held.Contains(k);
    public bool GetTextKeyDown(Key k) => _pressed.Contains(k);
    public bool GetGamepadButton(GamepadButton b) => _padHeld.Contains(b);
    public bool GetGamepadButtonDown(GamepadButton b) => _padPressed.Contains(b);
    public bool GetMouseButton(int i) => MouseButtons[i];
    public bool GetMouseButtonDown(int i) => MouseButtons[i] && !_mousePrev[i];
    public bool GetMouseButtonUp(int i) => !MouseButtons[i] && _mousePrev[i];

    /// <summary>All pointers: the mouse as pointer 0, then touches (walked every frame, so without an iterator object).</summary>
    public PointerList Pointers() => new(this);

    public readonly struct PointerList
    {
        private readonly InputState _input;
        internal PointerList(InputState input) { _input = input; }
        public Enumerator GetEnumerator() => new(_input);

        public struct Enumerator
        {
            private readonly InputState _input;
            private int _index;
            internal Enumerator(InputState input) { _input = input; _index = -1; Current = default; }
            public PointerState Current { get; private set; }

            public bool MoveNext()
            {
                int i = ++_index;
                if (i == 0) { Current = new PointerState { Id = 0, Position = _input.MousePosition, Down = _input.MouseButtons[0] }; return true; }
                if (i - 1 >= _input.Touches.Count) return false;
                Current = _input.Touches[i - 1];
                return true;
            }
        }
    }
}

/// <summary>Static access to the current context's input.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int i) => S.GetMouseButton(i);
    public static bool GetMouseButtonDown(int i) => S.GetMouseButtonDown(i);
    public static bool GetMouseButtonUp(int i) => S.GetMouseButtonUp(i);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseWheel => S.MouseWheel;
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    public static Vector2 LeftStick => S.LeftStick;
    public static Vector2 RightStick => S.RightStick;
}

/// <summary>The window's size and mode; the backend keeps it current, headless runs use a fixed size.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The monitor's native size (the largest the window can be).</summary>
    public int NativeWidth { get; set; } = 1920;
    public int NativeHeight { get; set; } = 1080;
    public bool FullScreen { get; set; }
    /// <summary>Dots per inch of the display; 0 when unknown (the desktop).</summary>
    public float Dpi { get; set; }
    /// <summary>Set by game code to ask for a window size; the backend applies it.</summary>
    public (int w, int h, bool full)? RequestedResolution { get; set; }
    /// <summary>Frames a second the window waits for; 0 or less = no cap (the bench).</summary>
    public int TargetFrameRate { get; set; } = 60;
}

/// <summary>Static access to the current context's screen.</summary>
public static class Screen
{
    private static ScreenInfo S => EngineContext.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static void SetResolution(int w, int h, bool fullScreen) => S.RequestedResolution = (w, h, fullScreen);
}
