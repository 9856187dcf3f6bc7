using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The phone's gallery: one row per screenshot in the data folder, added one a frame, each with share and
/// delete. It rebuilds its list on every enable and after every delete.
/// </summary>
public class Gallery : Component
{
    public RectTransform? List;
    public float SegmentSize = 420;
    public string ShareText = "";
    public string ShareSubject = "";
    public SceneObject? Segment;

    /// <summary>Decodes a picture file; null when it cannot be read. Decoding stays off the GPU, which the backend feeds on the main thread.</summary>
    [NotSerialized] public Func<string, Texture?> Decode = Texture.FromImage;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        LoadPictures();
    }

    protected override void OnEnable()
    {
        // The first enable comes before the first frame, which loads them itself.
        if (_started) LoadPictures();
    }

    public void LoadPictures()
    {
        StopAllRoutines();
        StartRoutine(Loading());
    }

    /// <summary>A sprite over the whole picture, or null when the file cannot be read or decoded.</summary>
    public Sprite? GetSprite(string filePath)
    {
        var tex = Decode(filePath);
        return tex is null ? null : new Sprite(Path.GetFileName(filePath), tex, new UIRect(0, 0, tex.Width, tex.Height));
    }

    /// <summary>The rows now in the list.</summary>
    public GallarySegment[] Rows() => List is null ? [] : List.GetComponentsInChildren<GallarySegment>(includeInactive: true);

    private IEnumerator<object?> Loading()
    {
        if (List is null || Segment is null) yield break;
        foreach (var row in Rows())
        {
            // Each row's picture is freed with it, so a long session does not pile them up.
            row.Picture?.Sprite?.Texture.Release();
            if (row.Picture is not null) row.Picture.Sprite = null;
            row.SceneObject.SetActive(false);
            SceneObject.Destroy(row.SceneObject);
        }
        string[] files;
        try { files = Directory.GetFiles(Context.Data.Path + "/", "*.png", SearchOption.TopDirectoryOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Gallery] cannot list pictures: {e.Message}");
            files = [];
        }
        yield return Wait.EndOfFrame;
        if (files.Length == 0) yield break;
        List.SizeDelta = new Vector2(List.SizeDelta.X, SegmentSize * files.Length);
        foreach (var file in files)
        {
            var sprite = GetSprite(file);
            // A file gone or damaged since the listing has no row, and the list no room for it.
            if (sprite is null)
            {
                List.SizeDelta = new Vector2(List.SizeDelta.X, List.SizeDelta.Y - SegmentSize);
                continue;
            }
            var copy = SceneObject.Instantiate(Segment, List.Transform);
            copy.SetActive(true);
            var row = copy.GetComponent<GallarySegment>()!;
            row.File = file;
            if (row.Picture is not null) row.Picture.Sprite = sprite;
            row.ShareButton?.OnClick.AddListener(() => Share(file));
            row.DeleteButton?.OnClick.AddListener(() => Delete(file));
            yield return Wait.EndOfFrame;
        }
    }

    public void Share(string file) =>
        ShareSheet.Of(Context).Share(file, ShareSubject, ShareText, (result, app) => Log.Info("Share result: " + result + ", selected app: " + app));

    public void Delete(string file)
    {
        try { System.IO.File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[Gallery] cannot delete {Path.GetFileName(file)}: {e.Message}"); }
        LoadPictures();
    }
}
