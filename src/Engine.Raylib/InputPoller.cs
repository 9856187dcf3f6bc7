using RAxis = Raylib_cs.GamepadAxis;
using RKey = Raylib_cs.KeyboardKey;
using RL = Raylib_cs.Raylib;
using RPad = Raylib_cs.GamepadButton;

namespace CityDrive.Engine.Raylib;

/// <summary>Copies the window's keyboard, mouse, text, clipboard and gamepad state into the context's input each frame.</summary>
internal sealed class InputPoller
{
    /// <summary>
    /// Grouped by engine key, so raylib keys that mean the same thing are polled together.
    /// Ungrouped, the second SetKey would overwrite the first: with Enter held and KpEnter up,
    /// Key.Enter would end as released.
    /// </summary>
    private static readonly (Key key, RKey[] from)[] s_keys =
        BuildKeyMap().GroupBy(p => p.Item2).Select(g => (g.Key, g.Select(p => p.Item1).ToArray())).ToArray();
    /// <summary>
    /// One raylib button for each engine button. Poll also walks this table when no gamepad is
    /// present, to release the buttons.
    /// </summary>
    private static readonly (RPad from, GamepadButton to)[] s_pad =
    [
        (RPad.RightFaceDown, GamepadButton.A), (RPad.RightFaceRight, GamepadButton.B),
        (RPad.RightFaceLeft, GamepadButton.X), (RPad.RightFaceUp, GamepadButton.Y),
        (RPad.LeftTrigger1, GamepadButton.LeftBumper), (RPad.RightTrigger1, GamepadButton.RightBumper),
        (RPad.MiddleLeft, GamepadButton.Back), (RPad.MiddleRight, GamepadButton.Start),
        (RPad.LeftThumb, GamepadButton.LeftStick), (RPad.RightThumb, GamepadButton.RightStick),
        (RPad.LeftFaceUp, GamepadButton.DpadUp), (RPad.LeftFaceDown, GamepadButton.DpadDown),
        (RPad.LeftFaceLeft, GamepadButton.DpadLeft), (RPad.LeftFaceRight, GamepadButton.DpadRight),
    ];

    private bool _captured;
    /// <summary>
    /// Text last read from or written to the system clipboard; null until the first paste or copy.
    /// </summary>
    private string? _clipboardSeen;

    private static (RKey, Key)[] BuildKeyMap()
    {
        var list = new List<(RKey, Key)>();
        // Relies on both enums running without gaps from A to Z, so i = 25 pairs Z with Z.
        for (int i = 0; i < 26; i++) list.Add((RKey.A + i, Key.A + i));
        // The number row and the keypad feed one engine key: for i = 7, both the 7 key and keypad
        // 7 become Num0 + 7.
        for (int i = 0; i < 10; i++) { list.Add((RKey.Zero + i, Key.Num0 + i)); list.Add((RKey.Kp0 + i, Key.Num0 + i)); }
        for (int i = 0; i < 12; i++) list.Add((RKey.F1 + i, Key.F1 + i));
        list.AddRange(
        [
            (RKey.Space, Key.Space), (RKey.Enter, Key.Enter), (RKey.KpEnter, Key.Enter), (RKey.Escape, Key.Escape),
            (RKey.Backspace, Key.Backspace), (RKey.Delete, Key.Delete), (RKey.Tab, Key.Tab),
            (RKey.LeftShift, Key.LeftShift), (RKey.RightShift, Key.RightShift),
            (RKey.LeftControl, Key.LeftControl), (RKey.RightControl, Key.RightControl),
            (RKey.LeftAlt, Key.LeftAlt), (RKey.RightAlt, Key.RightAlt),
            (RKey.Up, Key.Up), (RKey.Down, Key.Down), (RKey.Left, Key.Left), (RKey.Right, Key.Right),
            (RKey.Home, Key.Home), (RKey.End, Key.End), (RKey.PageUp, Key.PageUp), (RKey.PageDown, Key.PageDown),
            (RKey.Insert, Key.Insert), (RKey.Minus, Key.Minus), (RKey.Equal, Key.Equal), (RKey.Comma, Key.Comma),
            (RKey.Period, Key.Period), (RKey.Slash, Key.Slash), (RKey.Semicolon, Key.Semicolon),
            (RKey.Apostrophe, Key.Apostrophe), (RKey.LeftBracket, Key.LeftBracket), (RKey.RightBracket, Key.RightBracket),
            (RKey.Backslash, Key.Backslash), (RKey.Grave, Key.Grave),
        ]);
        return list.ToArray();
    }

    // The press queue's raylib key codes seen since the last poll, indexed by code up to the highest mapped one.
    private readonly bool[] _queued = new bool[s_keys.Max(k => k.from.Max(r => (int)r)) + 1];
    private readonly bool _quickClicks = QuickClicks.Install();

    public void Poll(InputState input)
    {
        input.NextFrame();
        // The held state alone misses a key pressed and let go between two polls (a long frame); raylib's press
        // queue has every press since the last poll.
        Array.Clear(_queued);
        for (int rk = RL.GetKeyPressed(); rk != 0; rk = RL.GetKeyPressed())
            if (rk > 0 && rk < _queued.Length) _queued[rk] = true;
        foreach (var (k, from) in s_keys)
        {
            bool down = false, pressed = false;
            foreach (var rk in from) { down |= RL.IsKeyDown(rk); pressed |= RL.IsKeyPressed(rk) || _queued[(int)rk]; }
            input.FeedKey(k, down, pressed);
        }
        input.MousePosition = RL.GetMousePosition();
        input.MouseDelta = RL.GetMouseDelta();
        input.MouseWheel = RL.GetMouseWheelMove();
        // A tap of a touchpad sends press and release at once: the press is seen this frame, the release the next.
        int quick = _quickClicks ? QuickClicks.TakePresses() : 0;
        for (int i = 0; i < 3; i++)
        {
            var b = (Raylib_cs.MouseButton)i;
            input.FeedMouseButton(i, RL.IsMouseButtonDown(b), RL.IsMouseButtonPressed(b) || (quick & (1 << i)) != 0);
        }
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.TypedText.Append(char.ConvertFromUtf32(cp));

        // Text reads: a paste is for the focused field, which holds the keys.
        bool ctrl = input.GetTextKey(Key.LeftControl) || input.GetTextKey(Key.RightControl);
        bool shift = input.GetTextKey(Key.LeftShift) || input.GetTextKey(Key.RightShift);
        if (ctrl && input.GetTextKeyDown(Key.V) || shift && input.GetTextKeyDown(Key.Insert))
        {
            // Read the system clipboard only when a paste is asked for: it is a round trip to the window system.
            input.ClipboardText = RL.GetClipboardText_() ?? "";
            _clipboardSeen = input.ClipboardText;
        }

        input.GamepadAvailable = RL.IsGamepadAvailable(0);
        if (input.GamepadAvailable)
        {
            input.LeftStick = new Vector2(RL.GetGamepadAxisMovement(0, RAxis.LeftX), -RL.GetGamepadAxisMovement(0, RAxis.LeftY));
            input.RightStick = new Vector2(RL.GetGamepadAxisMovement(0, RAxis.RightX), -RL.GetGamepadAxisMovement(0, RAxis.RightY));
            // Triggers rest at -1 and read 1 when fully pressed.
            input.LeftTrigger = Math.Clamp((RL.GetGamepadAxisMovement(0, RAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            input.RightTrigger = Math.Clamp((RL.GetGamepadAxisMovement(0, RAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
            foreach (var (rb, b) in s_pad) input.SetGamepadButton(b, RL.IsGamepadButtonDown(0, rb));
        }
        else
        {
            input.LeftStick = input.RightStick = Vector2.Zero;
            input.LeftTrigger = input.RightTrigger = 0;
            foreach (var (_, b) in s_pad) input.SetGamepadButton(b, false);
        }
    }

    /// <summary>After the frame: applies what game code asked for (cursor capture, copied text).</summary>
    public void Apply(InputState input)
    {
        // The cursor mode is changed only when the request differs from the last one applied.
        if (input.MouseCaptured != _captured)
        {
            _captured = input.MouseCaptured;
            if (_captured) RL.DisableCursor(); else RL.EnableCursor();
        }
        // Null means nothing was copied; text equal to the last seen needs no write.
        if (input.ClipboardText is { } text && text != _clipboardSeen)
        {
            RL.SetClipboardText(text);
            _clipboardSeen = text;
        }
    }
}
