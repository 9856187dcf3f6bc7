using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Covers the screen, runs the caller's action under full cover, and uncovers it. A failing action is
/// logged and the fade still ends, so the screen never stays covered.
/// </summary>
public class ScreenFader : Component
{
    public float FadeSpeed = 1f;
    public float FadeTime;
    public SceneObject? Fader;
    public GameEvent OnFinishFade = new();
    [NotSerialized] public Image? image;

    private Routine? _fade;

    public void StartFade(Action action)
    {
        StopRoutine(_fade);
        OnFinishFade.RemoveAllListeners();
        OnFinishFade.AddListener(action);
        _fade = StartRoutine(Fade());
    }

    private IEnumerator<object?> Fade()
    {
        if (Fader is null) { Log.Error("[ScreenFader] no cover object"); yield break; }
        Fader.SetActive(true);
        image = Fader.GetComponent<Image>();
        if (image is null) { Log.Error("[ScreenFader] the cover has no image"); yield break; }
        var color = image.Color;
        float alpha = color.a;
        while (alpha != 1f)
        {
            alpha = Math.Clamp(alpha + Time.DeltaTime * FadeSpeed, 0f, 1f);
            image.Color = color.WithAlpha(alpha);
            yield return Wait.EndOfFrame;
        }
        yield return Wait.Seconds(FadeTime);
        OnFinishFade.Invoke(); // listeners that throw are logged by the event
        while (alpha != 0f)
        {
            alpha = Math.Clamp(alpha - Time.DeltaTime * FadeSpeed, 0f, 1f);
            image.Color = color.WithAlpha(alpha);
            yield return Wait.EndOfFrame;
        }
        Fader.SetActive(false);
    }
}
