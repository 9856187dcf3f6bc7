/*
 * Slides the panel on its own object to one of two marker rectangles. ChangePos records the wanted
 * state and restarts the single routine, which raises OnOpen before an opening slide moves and
 * OnClose once a closing slide arrives. Setting Open directly starts no slide.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A panel that slides between an open and a closed place, easing in each frame.</summary>
public class UIMovement : Component
{
    public RectTransform? OpenTransform;
    public RectTransform? CloseTransform;
    public float Speed = 8f;
    public float MinDistance = 1f;
    public GameEvent OnOpen = new();
    public GameEvent OnClose = new();
    public Vector3 TargtePos;
    [SerializeField] private bool _open;

    private Routine? _slide;

    public bool Open { get => _open; set => _open = value; }

    public void ChangePos() => ChangePos(!_open);

    public void ChangePos(bool open)
    {
        _open = open;
        // Two slides at once would pull the panel both ways; a close interrupted here does not
        // raise OnClose.
        StopRoutine(_slide);
        _slide = StartRoutine(Slide());
    }

    private IEnumerator<object?> Slide()
    {
        var panel = GetComponent<RectTransform>();
        if (panel is null || OpenTransform is null || CloseTransform is null) { Log.Error($"[UIMovement] {Name} lacks its rectangles"); yield break; }
        // Places read from this frame's layout, even for objects made moments ago.
        UISystem.Of(Context).LayoutNow();
        if (_open) OnOpen.Invoke();
        var target = (_open ? OpenTransform : CloseTransform).Position;
        while (true)
        {
            var pos = panel.Position;
            // Each step covers only a share of the gap (speed 8 at 0.05 s turns 100 into 60), so
            // the last stretch is snapped.
            if (Vector2.Distance(pos, target) <= MinDistance)
            {
                panel.Position = target;
                if (!_open) OnClose.Invoke();
                yield break;
            }
            panel.Position = pos + (target - pos) * Math.Clamp(Speed * Time.DeltaTime, 0f, 1f);
            yield return Wait.EndOfFrame;
        }
    }
}
