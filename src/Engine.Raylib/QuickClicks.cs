using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// Counts mouse presses between two polls. Raylib keeps only the button state of the end of a poll, so a click
/// whose press and release arrive together (a touchpad's tap, xdotool) leaves no trace in its API. Its window
/// library calls one mouse-button function per event; this puts a counting function in front of it.
/// </summary>
/// <remarks>
/// That library is linked into raylib without exported symbols, so the function pointer is found in the window
/// record by its neighbours: the block of seventeen event functions, of which raylib sets the size, focus,
/// minimise, maximise, button, cursor, enter, scroll, key, text and drop ones and never the close, refresh or
/// text-with-modifiers ones, each pointing into raylib's own code. Without that exact shape nothing is touched.
/// </remarks>
internal static unsafe class QuickClicks
{
    private const int Slots = 17, ButtonSlot = 9, ScanBytes = 4096;
    private static readonly int[] s_set = [1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];
    private static readonly int[] s_unset = [2, 3, 15];

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;
    private static int s_presses;

    /// <summary>Wraps the window's button function; false (and one log line) when the window record is not as expected.</summary>
    public static bool Install()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            var code = RaylibCode();
            var window = (byte*)RL.GetWindowHandle();
            if (window is null || code.Count == 0) { Log.Info("[Input] Quick clicks not watched: no window record."); return false; }
            for (int off = 0; off <= ScanBytes - Slots * 8; off += 8)
            {
                var slots = (nint*)(window + off);
                if (!Matches(slots, code)) continue;
                s_next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)slots[ButtonSlot];
                slots[ButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
                Log.Info($"[Input] Quick clicks watched (window record offset {off}).");
                return true;
            }
            Log.Info("[Input] Quick clicks not watched: the window record has another shape.");
        }
        catch (Exception e) { Log.Info($"[Input] Quick clicks not watched: {e.Message}"); }
        return false;
    }

    /// <summary>Bit i set: button i was pressed since the last call.</summary>
    public static int TakePresses()
    {
        int p = s_presses;
        s_presses = 0;
        return p;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == 1 && button is >= 0 and < 8) s_presses |= 1 << button;
        s_next(window, button, action, mods);
    }

    private static bool Matches(nint* slots, List<(nint lo, nint hi)> code)
    {
        foreach (int i in s_unset) if (slots[i] != 0) return false;
        foreach (int i in s_set) if (!In(slots[i], code)) return false;
        for (int i = 0; i < Slots; i++)
        {
            if (slots[i] != 0 && !In(slots[i], code)) return false;
            for (int j = 0; j < i; j++) if (slots[i] != 0 && slots[i] == slots[j]) return false;
        }
        return true;
    }

    private static bool In(nint p, List<(nint lo, nint hi)> code)
    {
        foreach (var (lo, hi) in code) if (p >= lo && p < hi) return true;
        return false;
    }

    /// <summary>The executable ranges of raylib's library in this process.</summary>
    private static List<(nint lo, nint hi)> RaylibCode()
    {
        var ranges = new List<(nint, nint)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "lo-hi perms offset dev inode path"
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[1].Contains('x') || !parts[5].Contains("libraylib")) continue;
            var span = parts[0].Split('-');
            ranges.Add(((nint)Convert.ToInt64(span[0], 16), (nint)Convert.ToInt64(span[1], 16)));
        }
        return ranges;
    }
}
