/*
 * Builds four wheel sliders and a lock panel laid over them. PayOrPlayAd gets the lock's buttons,
 * price and ad count, while PentimatiumApp gets the lock object and the time stamp data. The
 * sliders are joined to PentimatiumApp at the very end, since their handlers are methods of that
 * component. One wheel order (front right, front left, rear right, rear left) ties captions,
 * sliders and handlers together.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The phone's air suspension: a slider per wheel, under a lock sold for a day at a time with coins or watched ads.
/// </summary>
public static class PhoneSuspensionApp
{
    // Editor values of the app.
    public const string SuspensionStampFile = "Pentimatium Unlock";
    /// <summary>
    /// SuspensionLockText spells out the 24 hours in its own text, so a change of SuspensionHours
    /// needs a change there too.
    /// </summary>
    public const int SuspensionHours = 24, SuspensionPrice = 1500, SuspensionAds = 2;
    /// <summary>
    /// The start must lie between the two limits: 0.2 puts the handle (0.2 - 0.05) / 0.4 = 37.5% of
    /// the way along.
    /// </summary>
    public const float SuspensionMin = 0.05f, SuspensionMax = 0.45f, SuspensionStart = 0.2f;

    public static SceneObject Build(RectTransform pages)
    {
        var page = CityPhone.Page("PentimatiumApp", pages, PhoneTexts.SuspensionName);
        var content = CityPhone.Content(page);
        var list = Widgets.AddLayout<VerticalLayoutGroup>(content, 18);
        list.ChildForceExpandHeight = false;
        var sliders = new Slider[4];
        // Slider i takes caption i, so WheelNames needs at least four entries or the index throws.
        for (int i = 0; i < 4; i++)
        {
            var caption = Widgets.NewLabel($"Wheel{i}", content, PhoneTexts.WheelNames[i], 32, Widgets.TextColor, TextAnchor.MiddleRight);
            Widgets.SetLayout(caption, preferredHeight: 50);
            sliders[i] = Widgets.NewSlider($"Suspension{i}", content, SuspensionMin, SuspensionMax, SuspensionStart);
            Widgets.SetLayout(sliders[i], preferredHeight: 60);
        }

        // The lock covers the page until it is bought; its own panel sells it.
        var lockUi = Widgets.NewImage("LockObjectUI", page, new Color(0.03f, 0.03f, 0.05f, 0.94f));
        lockUi.RectTransform.Stretch();
        var lockIcon = Widgets.NewImage("Lock", lockUi, Color.FromBytes(22, 163, 74), "car");
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(0, 150));
        var text = Widgets.NewLabel("Text", lockUi, PhoneTexts.SuspensionLockText, 34, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(500, 130), new Vector2(0, 320));
        var pay = Widgets.NewButton("PayButton", lockUi, SharedTexts.Buy, Widgets.Accent, 34);
        pay.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(440, 100), new Vector2(0, 490));
        // Starts empty and is handed to PayOrPlayAd. It spans the whole button, so only its left
        // alignment keeps it off the button's own label.
        var coin = Widgets.NewLabel("CoinTitle", pay, "", 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        coin.RectTransform.Stretch(24);
        var ad = Widgets.NewButton("PlayAdButton", lockUi, PhoneTexts.WatchAdText, Color.FromBytes(234, 88, 12), 34);
        ad.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(440, 100), new Vector2(0, 610));
        var remain = Widgets.NewLabel("RemainAdTitle", ad, "", 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        remain.RectTransform.Stretch(24);
        // The label of each button moves right so its figure fits on the left.
        Widgets.LabelOf(pay)!.RectTransform.OffsetMin = new Vector2(110, 12);
        Widgets.LabelOf(ad)!.RectTransform.OffsetMin = new Vector2(110, 12);
        lockUi.SceneObject.AddComponent<PayOrPlayAd>(l =>
        {
            l.ZoneID = Online.TapsellSettings.RewardZoneID; l.Price = SuspensionPrice; l.RemainAd = SuspensionAds;
            l.PayButton = pay; l.PlayAdButton = ad; l.CoinTitle = coin; l.RemainAdTitle = remain;
        });

        var app = page.SceneObject.AddComponent<PentimatiumApp>(a =>
        {
            a.DateTimeData = new DateTimeData { Path = SuspensionStampFile, HowManyHours = SuspensionHours };
            a.LockObjectUI = lockUi.SceneObject;
        });
        // Each index must match the wheel at the same place in WheelNames, or a slider would move
        // a different wheel from the one its caption names. The listeners come after the start
        // values, so building the sliders does not call the app.
        sliders[0].OnValueChanged.AddPersistentListener(app.SetFrontRightWheelSuspension);
        sliders[1].OnValueChanged.AddPersistentListener(app.SetFrontLeftWheelSuspension);
        sliders[2].OnValueChanged.AddPersistentListener(app.SetRearRightWheelSuspension);
        sliders[3].OnValueChanged.AddPersistentListener(app.SetRearLeftWheelSuspension);
        return page.SceneObject;
    }
}
