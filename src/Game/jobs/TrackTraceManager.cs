using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// A race trail: its checkpoints in order, the current one a coloured trigger zone, the next two (when
/// <see cref="Helpindex"/>) solid previews; passing the last raises <see cref="FinishAction"/>.
/// </summary>
public class TrackTraceManager : Component
{
    public TrackTraceTrigger[] triggers = [];
    public GameEvent FinishAction = new();
    public Color CurrentTrackColor = new(1f, 0.8f, 0.2f, 0.8f);
    public Color NextTrackColor = new(1f, 1f, 1f, 0.45f);
    public bool Helpindex = true;
    [NotSerialized] public int trackId;

    protected override void Awake() => Collect();

    // At creation; a copy made from a template collects its own on its first enable.
    private void Collect()
    {
        if (triggers.Length > 0) return;
        var list = new List<TrackTraceTrigger>();
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponentInChildren<TrackTraceTrigger>(includeInactive: true) is { } t) list.Add(t);
        triggers = list.ToArray();
    }

    protected override void OnEnable()
    {
        Collect();
        trackId = 0;
        foreach (var t in triggers) t.SceneObject.SetActive(false);
        if (triggers.Length == 0) return;
        ShowCurrent();
        if (Helpindex) ShowPreviews();
    }

    /// <summary>The current checkpoint was entered; any other checkpoint calling (a second collider, a preview) is ignored.</summary>
    public void Set(TrackTraceTrigger from)
    {
        if (trackId >= triggers.Length || triggers[trackId] != from) return;
        Set();
    }

    public void Set()
    {
        if (trackId >= triggers.Length) return;
        triggers[trackId].SceneObject.SetActive(false);
        trackId++;
        if (trackId >= triggers.Length)
        {
            FinishAction.Invoke();
            return;
        }
        ShowCurrent();
        if (trackId < triggers.Length - 1 && Helpindex) ShowPreviews();
    }

    private void ShowCurrent() => Show(triggers[trackId], CurrentTrackColor, trigger: true);

    private void ShowPreviews()
    {
        if (trackId + 1 < triggers.Length) Show(triggers[trackId + 1], NextTrackColor, trigger: false);
        if (trackId + 2 < triggers.Length) Show(triggers[trackId + 2], NextTrackColor.WithAlpha(0.2f), trigger: false);
    }

    private static void Show(TrackTraceTrigger t, Color color, bool trigger)
    {
        foreach (var r in t.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.SharedMaterial is not null) r.Material.Color = color;
        if (t.SceneObject.GetComponentInChildren<BoxCollider>(includeInactive: true) is { } box && box.IsTrigger != trigger)
        {
            box.IsTrigger = trigger;
            // The physics world takes a collider's kind when it is enabled.
            if (box.Enabled && t.SceneObject.ActiveInHierarchy) { box.Enabled = false; box.Enabled = true; }
        }
        t.SceneObject.SetActive(true);
    }
}
