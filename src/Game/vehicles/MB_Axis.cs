/*
 * Turns a press, by finger or key, into a value between 0 and 1 that moves gradually. Both sources
 * end in Press and Release, which swap the running ramp for one in the other direction; the ramp
 * writes Axis once a frame until it reaches its end.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A pressure control that ramps to 1 while pressed and back to 0 when released; its keys press it too.</summary>
public class MB_Axis : Component, IPointerDownHandler, IPointerUpHandler, IDesktopFed
{
    public new string Name = "";
    public float AxisSpeed = 2f;
    public Color NormalColor = new(1, 1, 1, 1);
    public Color PressedColor = new(1, 1, 1, 0.5f);
    [NotSerialized] public Image? image;
    public Key[] Keys = [];

    public float Axis { get; set; }

    private Routine? _ramp;
    private bool _keyHeld;

    protected override void OnEnable() => TouchControlsPass.Of(Context).Add(this);
    protected override void OnDisable() => TouchControlsPass.Of(Context).Remove(this);

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    private void Press()
    {
        image = GetComponent<Image>();
        // The old ramp must stop first, or two would pull Axis in opposite directions.
        StopRoutine(_ramp);
        _ramp = StartRoutine(Ramp(1f));
        if (image is not null) image.TintColor = PressedColor;
    }

    private void Release()
    {
        StopRoutine(_ramp);
        _ramp = StartRoutine(Ramp(-1f));
        if (image is not null) image.TintColor = NormalColor;
    }

    /// <summary>
    /// Continues from the present Axis value. At AxisSpeed 2 a full press takes half a second, and
    /// a release at 0.6 takes 0.3 seconds to reach 0.
    /// </summary>
    private IEnumerator<object?> Ramp(float direction)
    {
        float target = direction > 0 ? 1f : 0f;
        while (Axis != target)
        {
            // The clamp lands exactly on 0 or 1, which is what lets the equality tests end the
            // loop.
            Axis = Math.Clamp(Axis + direction * AxisSpeed * Context.Time.DeltaTime, 0f, 1f);
            if (Axis == target) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    void IDesktopFed.PollDesktop(InputState input, float dt)
    {
        bool held = false;
        foreach (var k in Keys) held |= input.GetKey(k);
        // Acts only when the combined key state changes; a held key would otherwise restart the
        // ramp on each poll.
        if (held == _keyHeld) return;
        _keyHeld = held;
        if (held) Press(); else Release();
    }
}
