using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// Shows the race-score milestones only while a race that scores into them runs (its result included), and
/// shortens the standing panel round the coins and stars the rest of the time.
/// </summary>
public sealed class MilestonesWhileRacing : Component
{
    public SceneObject? Group;
    public string ScoreKey = "";
    public float FullHeight, ShortHeight;

    private RaceLevel[] _races = [];
    private int _racesFrame = -1000;
    private bool? _shown;

    protected override void LateUpdate()
    {
        // The races are made with the scene; look them up again now and then, not every frame.
        if (Context.Time.FrameCount - _racesFrame > 60)
        {
            _races = SceneObject.FindAll<RaceLevel>(includeInactive: true);
            _racesFrame = Context.Time.FrameCount;
        }
        bool show = false;
        foreach (var r in _races)
            if (!r.IsDestroyed && r.IsActiveAndEnabled && r.ScoreSaveName == ScoreKey) { show = true; break; }
        if (show == _shown) return;
        _shown = show;
        Group?.SetActive(show);
        if (GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(rt.SizeDelta.X, show ? FullHeight : ShortHeight);
    }
}
