using CityDrive.Engine.Services;
using CityDrive.Engine.Storage;

namespace CityDrive.Engine.UI;

/// <summary>
/// The desktop's stand-in for the phone's file picker: a modal list of the local disk's folders and of the files
/// a <see cref="FilePickRequest"/> accepts. Choosing a file answers with its absolute path; cancelling, Esc or the
/// browser going away with its scene answers null.
/// </summary>
public sealed class FileBrowser : Component
{
    public const int SortOrder = 980;
    public const int MaxRows = 400;
    /// <summary>At most this many entries of one folder are looked at, so listing a huge folder never stalls a frame.</summary>
    public const int MaxScanned = 20000;
    public const string TitleText = "انتخاب فایل";     // choose a file
    public const string UpText = "پوشه‌ی بالاتر";        // parent folder
    public const string CancelText = "انصراف";          // cancel
    public const string EmptyText = "فایلی پیدا نشد";   // no file found

    [NotSerialized] public FilePickRequest? Request;
    [NotSerialized] public string Folder = "";
    [NotSerialized] public Label? PathLabel;
    [NotSerialized] public ScrollRect? List;
    /// <summary>The folders and files shown now, in order (folders first).</summary>
    [NotSerialized] public readonly List<string> Entries = new();

    /// <summary>Makes the browser the context's file picker.</summary>
    public static void Install(EngineContext ctx)
    {
        var picker = FilePicker.Of(ctx);
        // An opener that is already set stays in place, so the order in which openers are
        // installed decides which one is used.
        picker.Opener ??= r => Open(r) is not null;
    }

    /// <summary>The Music folder when there is one, else the home folder.</summary>
    public static string StartFolder()
    {
        string music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
        if (!string.IsNullOrEmpty(music) && Directory.Exists(music)) return music;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Directory.Exists(home) ? home : Path.GetPathRoot(Environment.CurrentDirectory) ?? "/";
    }

    public static FileBrowser? Open(FilePickRequest request, string? folder = null)
    {
        var canvas = Widgets.NewCanvas("FileBrowser", SortOrder);
        var (dim, panel) = Widgets.NewModalPanel("Dim", canvas, 0.6f, 1200, 18, 36);
        // The browser sits on the canvas object itself, so destroying its own SceneObject in Close
        // takes the whole panel with it.
        var browser = canvas.SceneObject.AddComponent<FileBrowser>(b => b.Request = request);
        // With this listener Esc runs Cancel. Without one, EscapeCloses would just deactivate the
        // dim object and leave the request unanswered.
        EscapeCloses.On(dim.SceneObject, e => e.OnBack.AddPersistentListener(browser.Cancel));

        Widgets.NewLabel("Title", panel, TitleText, 52, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        browser.PathLabel = Widgets.NewLabel("Path", panel, "", 30, Widgets.Muted, TextAnchor.MiddleLeft);
        Widgets.SetLayout(browser.PathLabel, preferredHeight: 50);
        browser.List = Widgets.NewScrollList("Entries", panel, 10);
        Widgets.SetLayout(browser.List, preferredHeight: 560);

        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 24).ReverseArrangement = true;
        Widgets.NewButton("Up", row, UpText, Widgets.Neutral, onClick: browser.Up);
        Widgets.NewButton("Cancel", row, CancelText, Widgets.Neutral, onClick: browser.Cancel);
        // Has to come after PathLabel and List are assigned, because BuildRows writes the path and
        // the rows into them and skips whichever is null.
        browser.Navigate(folder ?? StartFolder());
        return browser;
    }

    /// <summary>Shows a folder's subfolders and accepted files; a folder that cannot be read shows empty.</summary>
    public void Navigate(string folder)
    {
        Folder = folder;
        Entries.Clear();
        try
        {
            if (folder.Length == 0)
                Entries.AddRange(DriveInfo.GetDrives().Where(d => d.IsReady).Select(d => d.RootDirectory.FullName));
            else
            {
                // A folder of many thousand files is cut to its rows as it is read, and only those are sorted.
                var dir = new DirectoryInfo(folder);
                var folders = new List<string>();
                var files = new List<string>();
                int seen = 0;
                foreach (var i in dir.EnumerateFileSystemInfos())
                {
                    if (++seen > MaxScanned || folders.Count + files.Count == MaxRows) break;
                    if (!Visible(i)) continue;
                    if (i is DirectoryInfo) folders.Add(i.FullName + Path.DirectorySeparatorChar);
                    // Only regular files: a pipe or a device (or a link to one) would hang or never end when read.
                    else if (Request?.Accepts(i.FullName) != false && SafeFile.Refusal(i.FullName, long.MaxValue) is null) files.Add(i.FullName);
                }
                if (seen > MaxScanned) Log.Warning($"[FilePicker] '{folder}' holds more than {MaxScanned} entries; showing what the first of them hold");
                folders.Sort(StringComparer.OrdinalIgnoreCase);
                files.Sort(StringComparer.OrdinalIgnoreCase);
                Entries.AddRange(folders);
                Entries.AddRange(files);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"[FilePicker] cannot list '{folder}': {e.Message}");
        }
        if (Entries.Count > MaxRows) Entries.RemoveRange(MaxRows, Entries.Count - MaxRows);
        BuildRows();
    }

    /// <summary>
    /// Covers both ways of hiding an item: a leading dot in the name, and the Hidden or System
    /// attribute.
    /// </summary>
    private static bool Visible(FileSystemInfo i) => !i.Name.StartsWith('.') && (i.Attributes & (FileAttributes.Hidden | FileAttributes.System)) == 0;

    private void BuildRows()
    {
        if (PathLabel is not null) PathLabel.Text = Folder;
        if (List?.Content is not { } content) return;
        // Loops over a copy of the children, so removing rows cannot disturb the enumeration. Each
        // old row is switched off before it is destroyed, and the scroll offset is then reset so
        // that a new folder starts at its top.
        foreach (var child in content.Transform.Children.ToArray()) { child.SceneObject.SetActive(false); SceneObject.Destroy(child.SceneObject); }
        content.AnchoredPosition = Vector2.Zero;
        if (Entries.Count == 0)
        {
            var empty = Widgets.NewLabel("Empty", content, EmptyText, 32, Widgets.Muted, TextAnchor.MiddleCenter);
            Widgets.SetLayout(empty, preferredHeight: 80);
        }
        foreach (var entry in Entries)
        {
            string e = entry;
            bool isFolder = e.EndsWith(Path.DirectorySeparatorChar);
            // "/srv/Music/" is trimmed to "/srv/Music" and shown as "Music/". An entry with no
            // name left after trimming is shown whole.
            string name = isFolder ? (Path.GetFileName(e.TrimEnd(Path.DirectorySeparatorChar)) is { Length: > 0 } n ? n : e) + "/" : Path.GetFileName(e);
            var b = Widgets.NewButton("Entry", content, name, isFolder ? Widgets.Neutral : Widgets.Accent, 32,
                () => { if (isFolder) Navigate(e.TrimEnd(Path.DirectorySeparatorChar) is { Length: > 0 } f ? f : e); else Choose(e); });
            Widgets.SetLayout(b, preferredHeight: 76);
            if (Widgets.LabelOf(b) is { } label)
            {
                label.Alignment = TextAnchor.MiddleLeft;
                label.RectTransform.Stretch();
                label.RectTransform.OffsetMin = new Vector2(24, 8);
                label.RectTransform.OffsetMax = new Vector2(-24, -8);
            }
        }
    }

    public void Up()
    {
        if (Folder.Length == 0) return;
        // The trailing separator must go first: the parent of "/a/b/" would come out as "/a/b",
        // the same folder. A path made up of separators alone is kept as it is.
        var parent = Directory.GetParent(Folder.TrimEnd(Path.DirectorySeparatorChar) is { Length: > 0 } f ? f : Folder);
        // With no parent, Windows goes to the drive list and other systems stay where they are.
        if (parent is not null) Navigate(parent.FullName);
        else if (OperatingSystem.IsWindows()) Navigate("");
    }

    public void Choose(string path)
    {
        Close();
        Request?.Complete(path);
    }

    public void Cancel()
    {
        Close();
        Request?.Complete(null);
    }

    private void Close()
    {
        if (!SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    // Leaving the scene with the browser open counts as cancelling, so the picker is free again.
    protected override void OnDestroy() { if (Request is { Answered: false }) Request.Complete(null); }
}
