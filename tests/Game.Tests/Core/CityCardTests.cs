/*
 * Tests the city card, which offers a city for purchase, download or play. Rig builds a scene with
 * the card, its panels and the popups, and registers "Town" as content of a chosen size. The tests
 * call the card's actions, step the engine so that delayed work can finish, then read the visible
 * panel through Shown and the notification through Popup. Coins and purchase markers come from the
 * test engine's own save data.
 */
using CityDrive.Engine.Content;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

public class CityCardTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestEngine T = new();
        public SceneDownloader Card = null!;
        public Qel_Notification Popups = null!;
        public ContentSystem Content => ContentSystem.Of(T.Ctx);

        /// <summary>A card for "Town" in a scene named <paramref name="here"/>; <paramref name="size"/> 0 makes Town built-in.</summary>
        public Rig(int price, long size, string here = "City")
        {
            // Town is registered before the scene is loaded, so its size is known when the card
            // first chooses a panel. Card and Popups are filled in by the scene builder and are
            // null until it has run.
            Content.SourceDir = Path.Combine(T.Root, "source");
            Content.RegisterScene("Town", _ => new SceneObject("TownRoot"), size);
            T.LoadScene(here, _ =>
            {
                Popups = PopupCanvas.Build();
                var canvas = Widgets.NewCanvas("UI");
                SceneObject Panel(string n) => Widgets.NewObject(n, canvas).SceneObject;
                Card = new SceneObject("Card").AddComponent<SceneDownloader>(d =>
                {
                    d.sceneData = new SceneData("Town", true);
                    d.price = price;
                    d.downloadPanel = Panel("Download");
                    d.playScenePanel = Panel("Play");
                    d.downloadBarPanel = Panel("Bar");
                    d.youAreHerePanel = Panel("Here");
                    d.buyPanel = Panel("Buy");
                    d.downloadBar = Widgets.NewImage("Fill", canvas, Color.White);
                    d.downloadText = Widgets.NewLabel("Size", canvas, "");
                    d.priceInfo = Widgets.NewLabel("Price", canvas, "");
                });
            });
            // One frame lets the new card refresh itself before a test looks at it.
            T.Step();
        }

        /// <summary>
        /// Joins the names of all active panels, so comparing with a single name also proves that
        /// the others are hidden. Two open panels would give "download,buy", none gives an empty
        /// string.
        /// </summary>
        public string Shown => string.Join(",", new[] { ("download", Card.downloadPanel), ("play", Card.playScenePanel), ("bar", Card.downloadBarPanel), ("here", Card.youAreHerePanel), ("buy", Card.buyPanel) }
            .Where(p => p.Item2!.ActiveSelf).Select(p => p.Item1));
        /// <summary>
        /// Empty when that notification is hidden. In these tests index 0 carries successes and
        /// index 1 failures.
        /// </summary>
        public string Popup(int type) => Popups.Notifications[type].UI_obj!.ActiveSelf ? Popups.Notifications[type].TitleText!.Text : "";
        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("Town", 5000, 3L << 20, "here")]        // the city the player is in, whatever its state
    [InlineData("City", 0, 0L, "play")]                 // free, nothing to fetch
    [InlineData("City", 0, 3L << 20, "download")]       // free, content missing
    [InlineData("City", 5000, 3L << 20, "buy")]         // for sale
    public void ACardShowsOnePanelByItsState(string here, int price, long size, string panel)
    {
        using var r = new Rig(price, size, here);
        Assert.Equal(panel, r.Shown);
        if (panel == "buy") Assert.Equal("خرید5000", r.Card.priceInfo!.Text);
        if (panel == "download") Assert.Equal("دانلود 3مگابایت", r.Card.downloadText!.Text);
    }

    [Fact]
    public void ADownloadBelowOneMegabyteIsOfferedAsZero()
    {
        // 700,000 bytes is about two thirds of a megabyte: the label rounds down to 0, but the
        // panel is chosen by the real size, which is not zero.
        using var r = new Rig(0, 700_000);
        Assert.Equal("download", r.Shown);
        Assert.Equal("دانلود 0مگابایت", r.Card.downloadText!.Text);
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoCoinsWritesTheMarkerAndRefreshesLater()
    {
        // A new player starts with 6000 coins, so this price takes the balance to exactly 0.
        using var r = new Rig(6000, 3L << 20);
        r.Card.Buy();
        Assert.Equal(0, KsData.Data.Money);
        Assert.True(JsonSaveSystem.DataExist("City BoughtTown"));
        Assert.Equal("{}", File.ReadAllText(JsonSaveSystem.PathOf("City BoughtTown")).Trim());
        Assert.Equal(CityCardTexts.BoughtText, r.Popup(0));
        // The panel hasn't changed yet: the card refreshes after a delay. At 60 frames a second
        // the 13 steps are about 217 ms, just past it.
        Assert.Equal("buy", r.Shown);
        r.T.Step(13); // 200 ms
        Assert.Equal("download", r.Shown);
    }

    [Fact]
    public void BuyingBelowThePriceChangesNothingButPostsTheFailure()
    {
        // One coin more than the starting balance.
        using var r = new Rig(6001, 3L << 20);
        r.Card.Buy();
        // Steps past the refresh delay of a successful purchase, so the "buy" panel below is not
        // merely one that has yet to change.
        r.T.Step(20);
        Assert.Equal(6000, KsData.Data.Money);
        Assert.False(JsonSaveSystem.DataExist("City BoughtTown"));
        Assert.Equal(SharedTexts.NotEnoughBalance, r.Popup(1));
        Assert.Equal("buy", r.Shown);
    }

    [Fact]
    public void ADownloadShowsItsProgressThenThePlayButton()
    {
        using var r = new Rig(0, 3L << 20);
        // Stretches the fetch over at least 20 frames; otherwise it could finish before the look
        // at step 5, where the bar should be roughly a quarter full.
        r.Content.MinimumFetchFrames = 20;
        r.Card.Download();
        r.T.Step(5);
        Assert.Matches("^درحال دانلود: \u200E\\d+%$", r.Card.downloadText!.Text);
        Assert.InRange(r.Card.downloadBar!.FillAmount, 0.05f, 0.6f);
        r.T.Step(30);
        Assert.Equal(CityCardTexts.DownloadedText, r.Popup(0));
        Assert.Equal("play", r.Shown);
        // Nothing is left to fetch, which is why the card now offers play.
        Assert.Equal(0, r.Content.GetDownloadSize("Town"));
    }

    [Fact]
    public void AFailedDownloadPostsTheFailureAndOffersTheDownloadAgain()
    {
        using var r = new Rig(0, 3L << 20);
        // Makes the fetch of this key fail, so the card has to return from its progress display to
        // the original offer.
        r.Content.FailingKeys.Add("Town");
        r.Card.Download();
        r.T.Step(40);
        Assert.Equal(CityCardTexts.DownloadFailedText, r.Popup(1));
        Assert.Equal("download", r.Shown);
        Assert.Equal("دانلود 3مگابایت", r.Card.downloadText!.Text);
    }

    [Fact]
    public void AnUnknownCityLeavesEveryPanelHiddenAndLogs()
    {
        using var r = new Rig(0, 0);
        // This name was never registered as content. The card is already built, so it is refreshed
        // by hand.
        r.Card.sceneData = new SceneData("Nowhere", true);
        r.Card.UpdateUi();
        Assert.Equal("", r.Shown);
        Assert.True(r.T.Ctx.Log.Contains("[SceneDownloader]"));
    }

    [Fact]
    public void PlayingRecordsTheCityLogsTheEventAndOpensIt()
    {
        using var r = new Rig(0, 0);
        r.Card.LoadScene();
        Assert.Contains("Scene Town", Analytics.Logged(r.T.Ctx));
        // The choice is saved by the call itself, before any frame runs; the scene opens only in
        // the steps that follow.
        var saved = JsonSaveSystem.LoadData<SceneData>(SceneController.CurSceneSaveKey);
        Assert.Equal("Town", saved.SceneName);
        Assert.True(saved.Addressable);
        r.T.Step(3);
        Assert.Equal("Town", r.T.Ctx.Scenes.Active.Name);
    }
}
