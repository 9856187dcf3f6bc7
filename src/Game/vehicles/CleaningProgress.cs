using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// While a cleaning view is open: a bar of the dirt left on the zones it cleans, and one notice when hand cleaning
/// has taken them as far as it can.
/// </summary>
public sealed class CleaningProgress : Component
{
    public SceneObject? Panel;
    public Image? Fill;

    private CleaningCamera? _shown;
    private bool _wasClean;

    protected override void Update()
    {
        var open = OpenCleaningCameras.Of(Context).Top;
        if (open != _shown)
        {
            _shown = open;
            Panel?.SetActive(open is not null);
            // A car that is already clean when the view opens gets no notice.
            _wasClean = open is not null && open.IsClean;
        }
        if (open is null) return;
        float left = open.DirtLeft;
        if (Fill is not null) Fill.FillAmount = left;
        bool clean = CleaningCamera.IsCleanAt(left);
        if (clean && !_wasClean) Qel_Notification.Notif(new Qel_Notification_Message(0, 2, VehicleTexts.CleanText, "", null, null, null));
        _wasClean = clean;
    }
}

/// <summary>The cleaning views open in a context (at most one at a time in play).</summary>
internal sealed class OpenCleaningCameras
{
    public readonly List<CleaningCamera> Open = new();
    public CleaningCamera? Top => Open.Count > 0 ? Open[^1] : null;
    public static OpenCleaningCameras Of(EngineContext ctx) => ctx.GetService(() => new OpenCleaningCameras());
}
