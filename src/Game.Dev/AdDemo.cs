/*
 * Registers two scenes that share one layout, the second of which also presses the free-coins
 * button by itself. Build lays out the canvas, lets AdScene add the ad objects and returns them,
 * so the second registration can reach the button. The coin label is polled from KsData each
 * frame, so nothing has to notify it when the balance changes.
 */
using System.Globalization;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game.Dev;

/// <summary>A scene to try the ads: free coins (a rewarded video), an interstitial, the banners and the coin count.</summary>
public static class AdDemo
{
    public const string SceneName = "AdDemo";
    /// <summary>The same scene, pressing the free-coins button by itself after a moment (for screenshots).</summary>
    public const string VideoSceneName = "AdDemoVideo";
    public const float AutoPressSeconds = 0.5f;

    public static void Register(EngineContext ctx)
    {
        ctx.Scenes.Register(SceneName, s => Build(s));
        ctx.Scenes.Register(VideoSceneName, s =>
        {
            var ads = Build(s);
            // AutoPress has to sit on the button's own object, because it looks the Button up with
            // GetComponent.
            ads.FreeCoins.SceneObject.AddComponent<AutoPress>();
        });
    }

    private static AdSceneObjects Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = new Color(0.07f, 0.09f, 0.14f); });

        var canvas = Widgets.NewCanvas("Demo Canvas");
        var back = Widgets.NewImage("Background", canvas, new Color(0.07f, 0.09f, 0.14f));
        back.RectTransform.Stretch();
        var title = Widgets.NewLabel("Title", canvas, "نمایش تبلیغ‌ها", 64, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1000, 100), new Vector2(0, 60));
        var coins = Widgets.NewLabel("Coins", canvas, "", 44, AdScene.CoinColor, TextAnchor.MiddleRight, bold: true);
        coins.RectTransform.Place(new Vector2(1, 0), new Vector2(500, 80), new Vector2(-40, 55));
        coins.SceneObject.AddComponent<CoinCount>(c => c.Label = coins);

        // Comes before the native button, whose click handler captures this result to show the
        // banner.
        var ads = AdScene.AddTo(scene);

        var interstitial = Widgets.NewButton("Interstitial", canvas, "تبلیغ میان‌صفحه‌ای", Widgets.Neutral, 34);
        interstitial.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 110), new Vector2(0, -70));
        // No click handler is passed for this button; the ad component goes on the button's own
        // object instead.
        interstitial.SceneObject.AddComponent<Tapsell_InterstitialAd>();
        var native = Widgets.NewButton("Native", canvas, "بنر بومی", Widgets.Neutral, 34, () => ads.NativeBanner.ShowBanner());
        native.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 110), new Vector2(0, 70));
        return ads;
    }

    private sealed class AutoPress : Component
    {
        private float _wait = AutoPressSeconds;

        protected override void Update()
        {
            // Once the wait has run out this returns early, so the button is pressed a single
            // time. With frames of 0.2 s the wait goes 0.5, 0.3, 0.1, -0.1 and the third frame
            // presses. Unscaled time keeps the countdown running when the game's time scale is
            // zero.
            if (_wait <= 0) return;
            _wait -= Time.UnscaledDeltaTime;
            if (_wait <= 0) GetComponent<Button>()?.Press();
        }
    }

    /// <summary>Shows the player's coins as they change.</summary>
    private sealed class CoinCount : Component
    {
        public Label? Label;

        protected override void Update()
        {
            if (Label is not null) Label.Text = "سکه: " + KsData.Data.Money.ToString(CultureInfo.InvariantCulture);
        }
    }
}
