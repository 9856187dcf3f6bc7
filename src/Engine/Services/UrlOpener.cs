using System.Diagnostics;

namespace CityDrive.Engine.Services;

/// <summary>
/// The game's one way to open a web address with the system: absolute http or https only, no blanks or
/// control characters, handed to the system opener as a single argument (never through a shell).
/// Anything else is refused and logged.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>Starts a process; replaced in tests so nothing opens.</summary>
    public Action<ProcessStartInfo> Launcher { get; set; } = psi => { using var _ = Process.Start(psi); };

    public static UrlOpener Of(EngineContext ctx) => ctx.GetService(() => new UrlOpener());

    /// <summary>Opens the address with the current context's opener.</summary>
    public static bool OpenUrl(string? url) => Of(EngineContext.Current).Open(url);

    /// <summary>True when the text is an absolute http or https address safe to hand to the system.</summary>
    public static bool IsSafe(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '"') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(uri.Host) && (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase));
    }

    public bool Open(string? url)
    {
        if (!IsSafe(url))
        {
            Log.Warning($"[UrlOpener] refused address '{Printable(url)}'");
            return false;
        }
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
        else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
        else { psi.FileName = "xdg-open"; }
        psi.ArgumentList.Add(url!);
        try
        {
            Launcher(psi);
            Log.Info($"[UrlOpener] opened {url}");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[UrlOpener] could not open {url}: {e.Message}");
            return false;
        }
    }

    private static string Printable(string? s)
    {
        if (s is null) return "(none)";
        var sb = new System.Text.StringBuilder();
        foreach (char c in s.Length > 200 ? s[..200] : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
