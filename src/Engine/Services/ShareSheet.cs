using System.Diagnostics;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Services;

/// <summary>
/// Stands in for the system share sheet: a small dialog over the game that copies the file's path to the
/// clipboard or opens its folder in the system's file manager (the folder handed over as one argument, never
/// through a shell). Its result goes to the caller as a result name and the chosen app's identifier.
/// </summary>
public sealed class ShareSheet
{
    public const string Completed = "Completed", Failed = "Failed", Dismissed = "Dismissed";
    public const string ClipboardApp = "clipboard", FileManagerApp = "file-manager";

    // Texts of the dialog; the game may replace them.
    public string CopyText = "کپی مسیر فایل";          // copy the file's path
    public string OpenFolderText = "باز کردن پوشه";    // open the folder
    public string CloseText = "بستن";                  // close
    public int SortOrder = 1200;

    /// <summary>Runs the file manager and gives its exit code; replaced in tests so nothing opens.</summary>
    public Func<ProcessStartInfo, Task<int>> Runner { get; set; } = async psi =>
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("no process started");
        await p.WaitForExitAsync();
        return p.ExitCode;
    };

    private readonly EngineContext _ctx;
    private SceneObject? _open;

    private ShareSheet(EngineContext ctx) { _ctx = ctx; }

    public static ShareSheet Of(EngineContext ctx) => ctx.GetService(static c => new ShareSheet(c));

    /// <summary>True while the dialog shows.</summary>
    public bool IsOpen => _open is { IsDestroyed: false };

    /// <summary>The dialog's root while it shows (for tests and screenshots).</summary>
    public SceneObject? Dialog => IsOpen ? _open : null;

    /// <summary>Shows the dialog for one file; <paramref name="onResult"/> gets the result once.</summary>
    public void Share(string file, string subject, string text, Action<string, string> onResult)
    {
        Close();
        bool done = false;
        void Report(string result, string app)
        {
            if (done) return;
            done = true;
            Close();
            try { onResult(result, app); }
            catch (Exception e) { _ctx.Log.Write(LogLevel.Error, $"[ShareSheet] result listener failed: {e.Message}"); }
        }

        var canvas = Widgets.NewCanvas("ShareSheet", SortOrder);
        _open = canvas.SceneObject;
        var (dim, panel) = Widgets.NewModalPanel("ShareDialog", canvas, 0.55f, 820, 22, 36);
        var back = EscapeCloses.On(dim.SceneObject);
        back.OnBack.AddListener(() => Report(Dismissed, ""));
        var title = Widgets.NewLabel("Subject", panel, subject, 46, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(title, preferredHeight: 70);
        var body = Widgets.NewLabel("Text", panel, text, 32, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(body, minHeight: 90, flexibleWidth: 1);
        var name = Widgets.NewLabel("File", panel, Path.GetFileName(file), 28, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(name, preferredHeight: 44);
        foreach (var (label, color, action) in new (string, Color, Action)[]
        {
            (CopyText, Widgets.Accent, () => Report(CopyPath(file), ClipboardApp)),
            (OpenFolderText, Widgets.Accent, () => OpenFolder(file, Report)),
            (CloseText, Widgets.Neutral, () => Report(Dismissed, "")),
        })
        {
            var b = Widgets.NewButton(label, panel, label, color, 36, action);
            Widgets.SetLayout(b, preferredHeight: 96);
        }
    }

    public void Close()
    {
        if (_open is { IsDestroyed: false } o)
        {
            o.SetActive(false);
            SceneObject.Destroy(o);
        }
        _open = null;
    }

    private string CopyPath(string file)
    {
        _ctx.Input.ClipboardText = Path.GetFullPath(file);
        return Completed;
    }

    private async void OpenFolder(string file, Action<string, string> report)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? "";
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) psi.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
        else psi.FileName = "xdg-open";
        psi.ArgumentList.Add(folder);
        string result;
        try
        {
            int code = await Runner(psi);
            // Explorer answers 1 even when it opened the folder.
            result = code == 0 || OperatingSystem.IsWindows() ? Completed : Failed;
            if (result == Failed) _ctx.Log.Write(LogLevel.Warning, $"[ShareSheet] the file manager ended with code {code}");
        }
        catch (Exception e)
        {
            _ctx.Log.Write(LogLevel.Warning, $"[ShareSheet] no file manager could open the folder: {e.Message}");
            result = Failed;
        }
        report(result, FileManagerApp);
    }
}
