using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The driver-rating bar: fills its image with the rating against its own <see cref="MaxScore"/>.</summary>
public class ZavraStarShower : Component
{
    public float test;
    public float StartDelay;
    public float MaxScore = 200;
    public float UpdateRate = 0.5f;
    public Image? Image;
    public StarUiController? StarUiController;

    protected override void Start() => StarUiController = GetComponent<StarUiController>();

    protected override void OnEnable() => StartRoutine(Show());

    /// <summary>The fill for a rating; a maximum of 0 shows an empty bar.</summary>
    public static float FillFor(float rate, float max) => max > 0 ? rate / max : 0;

    private IEnumerator<object?> Show()
    {
        yield return Wait.Seconds(StartDelay);
        while (true)
        {
            float rate = KsData.Data.ZavraRate;
            if (Image is not null) Image.FillAmount = FillFor(rate, MaxScore);
            // The star row on the same object shows the whole stars of the same share.
            StarUiController?.Set(MaxScore, rate);
            yield return Wait.Seconds(UpdateRate);
        }
    }
}
