/*
 * Plays through the phone's ride and delivery app in a loaded city: request, search, job, and the
 * ways each can end. Visit loads the scene and gathers the phone, app and both jobs in a City, and
 * OpenApp brings the app to the front and checks which page it shows. A test then presses the
 * app's buttons and steps the engine past the search time, 60 steps to a second. Player data such
 * as ZavraRate is static, so it is set after Visit and before the press that starts the search.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class ZavraAppTests
{
    /// <summary>
    /// The wait is the longest one times the unfilled share of the rating, never under the
    /// shortest: 100 of 200 gives 25 × 0.5 = 12.5, while 190 of 200 gives 1.25 and is raised to 4.
    /// A cap of zero or less gives the longest wait, which also avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 25)]
    [InlineData(200, 200, 4)]
    [InlineData(100, 200, 12.5f)]
    [InlineData(190, 200, 4)]
    [InlineData(0, 0, 25)]
    [InlineData(10, -5, 25)]
    public void TheSearchShrinksWithTheDriverRatingBetweenTheLongestAndShortestWait(float rating, float cap, float seconds) =>
        Assert.Equal(seconds, ZavraApp.WaitingTime(rating, cap, 25, 4), 4);

    private sealed class City
    {
        public required TestEngine T;
        public required Phone Phone;
        public required ZavraApp App;
        public required DeliveryJob Delivery;
        public required ZavraLevelManager Ride;
    }

    /// <summary>
    /// The app and both jobs may be inactive when the city has loaded, so the search for them has
    /// to include inactive objects; the phone is expected to be active.
    /// </summary>
    private static City Visit(TestEngine t, int car = 0)
    {
        PlayerCity.Visit(t, car: car);
        var phone = SceneObject.FindFirst<Phone>()!;
        var app = SceneObject.FindFirst<ZavraApp>(includeInactive: true)!;
        return new City
        {
            T = t, Phone = phone, App = app,
            Delivery = SceneObject.FindFirst<DeliveryJob>(includeInactive: true)!,
            Ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!,
        };
    }

    /// <summary>
    /// Pass requests: false when a job is running, since the app then opens on its mission page.
    /// The 30 steps give the phone half a second before the page is checked.
    /// </summary>
    private static void OpenApp(City c, bool requests = true)
    {
        c.Phone.Open();
        c.Phone.OpenApp(Array.IndexOf(c.Phone.Apps, c.App.SceneObject));
        c.T.Step(30);
        Assert.Equal(requests, c.App.RequestPage!.ActiveInHierarchy);
    }

    [Fact]
    public void ADeliveryRequestSearchesStartsTheJobAndSlidesThePhoneAwayAndItsEndReturnsToTheRequests()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        // A rating of 200 brings the search down to 4 s, which the 245 steps below just outlast.
        KsData.Data.ZavraRate = 200;
        OpenApp(c);
        c.App.ZavraDeliveryRequestButton!.Press();
        Assert.True(c.App.IsSearching);
        Assert.True(c.App.SearchingPage!.ActiveSelf);
        Assert.False(c.App.RequestPage!.ActiveSelf);
        t.Step(60 * 4 + 5);
        Assert.False(c.App.IsSearching);
        Assert.True(c.Delivery.IsRunning);
        Assert.True(c.App.OnMissionPage!.ActiveSelf);
        t.Step(60);
        Assert.False(c.Phone.Root!.ActiveSelf);

        c.Delivery.CancellLevel();
        Assert.True(c.App.RequestPage.ActiveSelf);
        Assert.False(c.App.OnMissionPage.ActiveSelf);
        // The app must take its listener off the job when the job ends, or a later job would
        // report its end twice.
        Assert.Equal(0, c.Delivery.OnEndLevel.ListenerCount);
    }

    [Fact]
    public void ClosingThePhoneDuringTheSearchStartsNoJobAndReopeningShowsTheRequests()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        OpenApp(c);
        c.App.ZavraRequestButton!.Press();
        t.Step(30);
        c.Phone.Close();
        // Thirty seconds outlast even the 25 s used above as the longest wait, so a search that
        // was still alive would have started the ride by now.
        t.Step(60 * 30);
        Assert.False(c.Ride.SceneObject.ActiveSelf);
        Assert.False(c.App.IsSearching);
        OpenApp(c);
        Assert.False(c.App.SearchingPage!.ActiveSelf);
        Assert.False(c.App.OnMissionPage!.ActiveSelf);
    }

    [Fact]
    public void APressOnThePauseButtonOverTheSearchingPhoneClosesItAndTheStoppedSearchIsSaid()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1280; t.Ctx.Screen.Height = 720;
        t.Ctx.SetService<CityDrive.Engine.Text.ITextLayouter>(new BoxTextLayouter());
        var c = Visit(t);
        t.Tap(c.Phone.ToggleKey, 30);
        c.Phone.OpenApp(Array.IndexOf(c.Phone.Apps, c.App.SceneObject));
        t.Step(5);
        // Positions on screen are read from the layout, so it has to be brought up to date before
        // the button's centre is used for a click.
        UISystem.Of(t.Ctx).LayoutNow();
        t.Click(c.App.ZavraRequestButton!.GetComponent<RectTransform>()!.ScreenRect.Center, 30);
        Assert.True(c.App.IsSearching);
        var popups = SceneObject.FindFirst<Qel_Notification>()!;
        // Checked before the click, so that the message found afterwards can only come from
        // stopping the search.
        Assert.DoesNotContain(popups.CurrentNotifications, m => m.Title == JobTexts.SearchStoppedText);

        var pause = SceneObject.FindFirst<PauseMenu>()!.PauseButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        t.Click(pause, 60);
        Assert.False(c.Phone.Root!.ActiveSelf);
        Assert.False(c.App.IsSearching);
        Assert.Contains(popups.CurrentNotifications, m => m.Title == JobTexts.SearchStoppedText && m.Type == (int)NotificationType.Failure);
        t.Step(60 * 30);
        Assert.False(c.Ride.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CancelDisablesOnlyTheRunningJobAndCostsTheCancelPenaltyOnce()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        KsData.Data.ZavraRate = 200;
        // Two deliveries are ended by switching their object off, without the cancel button.
        // OpenApp expects the request page each time, so this end must bring the app back too. The
        // rating must also stay at 200: the 190 checked later leaves room for one penalty of 10.
        for (int i = 0; i < 2; i++)
        {
            OpenApp(c);
            c.App.ZavraDeliveryRequestButton!.Press();
            t.Step(60 * 5);
            c.Delivery.SceneObject.SetActive(false);
            t.Step();
        }
        OpenApp(c);
        c.App.ZavraRequestButton!.Press();
        t.Step(60 * 5);
        Assert.True(c.Ride.SceneObject.ActiveSelf);
        // The phone has slid away since the ride began, so it is opened again to reach the cancel
        // button.
        OpenApp(c, requests: false);
        Assert.True(c.App.OnMissionPage!.ActiveSelf);
        c.App.CancellButton!.Press();
        Assert.False(c.Ride.SceneObject.ActiveSelf);
        Assert.Equal(190, KsData.Data.ZavraRate);
        Assert.True(c.App.ZavraCancellUI!.ActiveSelf);
        Assert.Equal(PhoneTexts.FailCause, c.App.CauseTitle!.Text);
        Assert.True(c.App.RequestPage!.ActiveSelf);
        // No job is running now, so a second press must cost nothing.
        c.App.CancellButton.Press();
        Assert.Equal(190, KsData.Data.ZavraRate);
    }

    [Fact]
    public void APremiumRequestNeedsACarMarkedForItAndAPlainRequestClearsTheFlag()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        var setter = SceneObject.FindFirst<CarSetter>()!;
        setter.Mavelo = false;
        OpenApp(c);
        c.App.MaveloRequestButton!.Press();
        Assert.False(c.App.IsSearching);
        t.Step(2);
        Assert.Contains(SceneObject.FindAll<Engine.UI.Label>(), l => l.IsActiveAndEnabled && l.Text == JobTexts.NoMaveloText);

        setter.Mavelo = true;
        c.App.MaveloRequestButton.Press();
        Assert.True(c.App.IsSearching);
        Assert.True(c.Ride.Mavelo);
        // Closing stops the search before a ride starts. The plain request that follows must leave
        // Mavelo false even though the last request set it.
        c.Phone.Close();
        t.Step(60);
        OpenApp(c);
        c.App.ZavraRequestButton!.Press();
        Assert.False(c.Ride.Mavelo);
    }

    [Fact]
    public void WithoutACarEveryRequestIsRefusedWithTheReasonAndNoJobStarts()
    {
        using var t = new TestEngine();
        var c = Visit(t, CarInstantiate.NoCar);
        Assert.DoesNotContain(SceneObject.FindAll<CarInteractionController>(includeInactive: true), car => car.SceneObject.ActiveInHierarchy);
        KsData.Data.ZavraRate = 200;
        OpenApp(c);
        // All three must give the missing car as the reason. For the premium button this means the
        // car is looked for before its premium mark, hence the check that the other text is
        // absent.
        foreach (var request in new[] { c.App.ZavraRequestButton!, c.App.MaveloRequestButton!, c.App.ZavraDeliveryRequestButton! })
        {
            request.Press();
            Assert.False(c.App.IsSearching);
            Assert.True(c.App.RequestPage!.ActiveSelf);
            t.Step(2);
            Assert.Contains(SceneObject.FindAll<Engine.UI.Label>(), l => l.IsActiveAndEnabled && l.Text == PhoneTexts.NoCarText);
            Assert.DoesNotContain(SceneObject.FindAll<Engine.UI.Label>(), l => l.IsActiveAndEnabled && l.Text == JobTexts.NoMaveloText);
        }
        t.Step(60 * 10);
        Assert.False(c.Ride.SceneObject.ActiveSelf);
        Assert.False(c.Delivery.IsRunning);
        // A refused request must not leave a listener on either job. The 10 s just stepped are
        // more than the 4 s a search takes at this rating.
        Assert.Equal(0, c.Ride.OnEndLevel.ListenerCount);
        Assert.Equal(0, c.Delivery.OnEndLevel.ListenerCount);
        Assert.True(c.Phone.Root!.ActiveSelf);
    }

    [Fact]
    public void ACarWhoseControlsTheTutorialHoldsStillCountsForARequest()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        // Only the component is disabled; its object stays active. The app must therefore judge by
        // the car being there, not by its controls being enabled.
        SceneObject.FindFirst<CarInteractionController>()!.Enabled = false;
        OpenApp(c);
        c.App.ZavraRequestButton!.Press();
        Assert.True(c.App.IsSearching);
    }

    [Fact]
    public void TheSideMissionCoversTheAppUntilItsButtonFindsItEnded()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        SceneValues.Instance()!.DoingSideMission = true;
        // The flag is set before opening, and OpenApp still expects the request page to be active:
        // the notice lies over it and does not replace it.
        OpenApp(c);
        Assert.True(c.App.NotAvailablePage!.ActiveSelf);
        SceneValues.Instance()!.DoingSideMission = false;
        // The button looks at the flag again when pressed, and the page goes only because the
        // mission has ended by then.
        c.App.NotAvailablePage.GetComponentInChildren<Engine.UI.Button>()!.Press();
        Assert.False(c.App.NotAvailablePage.ActiveSelf);
    }
}
