using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// The phone's camera: hides the UI, saves a screenshot of the game into the data folder as
/// <see cref="ScreenShotName"/> + number + ".png", and shows the UI again.
/// </summary>
public class PhoneCamera : Component
{
    public const string ShotsTakenKey = "ShotsTaken";

    public SceneObject? UI;
    public string ScreenShotName = "CityDrive";
    public int ShotsTaken;

    /// <summary>Raised with the file's path once a shot has been asked for.</summary>
    public GameEvent<string> OnShot = new();

    private bool _shooting;

    protected override void Start() => ShotsTaken = Prefs.GetInt(ShotsTakenKey, 0);

    protected override void OnDisable()
    {
        if (!_shooting) return;
        _shooting = false;
        UI?.SetActive(true);
    }

    public void TakeScreen()
    {
        // A press while a shot runs would catch the UI coming back; it is ignored.
        if (_shooting) return;
        StartRoutine(Shot());
    }

    /// <summary>The file of shot number n.</summary>
    public string FileOf(int n) => Path.Combine(Context.Data.Path, ScreenShotName + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    private IEnumerator<object?> Shot()
    {
        _shooting = true;
        try
        {
            UI?.SetActive(false);
            yield return Wait.Seconds(0.1f);
            ShotsTaken++;
            // Files left from another profile or copied in keep their number; the count moves past them.
            while (File.Exists(FileOf(ShotsTaken))) ShotsTaken++;
            var file = FileOf(ShotsTaken);
            // The scene alone: HUD canvases other than the phone never reach the picture.
            ScreenCapture.CaptureScreenshot(Context, file, withoutOverlay: true);
            Prefs.SetInt(ShotsTakenKey, ShotsTaken);
            OnShot.Invoke(file);
            yield return Wait.Seconds(0.1f);
        }
        finally
        {
            UI?.SetActive(true);
            _shooting = false;
        }
    }
}
