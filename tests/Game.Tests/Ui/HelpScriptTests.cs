/*
 * Covers when a help page may appear and what keeps it away. Each test builds the pages in a fresh
 * fixture, and ShowHelp has no effect until the tutorial key is set. After that, showing one page
 * hides the others. A page is held back either by a saved key, "In Game Help" plus its index, or
 * by GotIt, which saves no key.
 */
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Tests.Ui;

public class HelpScriptTests
{
    [Fact]
    public void PageFiveWaitsForTheTutorialAndStopsAfterDontShowAgain()
    {
        using var f = new UiGameFixture();
        var help = HelpPages.Build();
        var page = help.HelpUIObjects[5]!;
        help.ShowHelp(5);
        Assert.False(page.ActiveSelf);
        Assert.Equal(0, help.currenthelpindex); // before the tutorial's end nothing at all happens
        Prefs.SetInt("Toturial Has Ended", 1);
        help.ShowHelp(5);
        Assert.True(page.ActiveSelf);
        Assert.Equal(5, help.currenthelpindex);
        help.CloseAndDontShowAgain();
        Assert.False(page.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("In Game Help5"));
        help.ShowHelp(5);
        Assert.False(page.ActiveSelf);
        // Dismissal counts per page: the key saved for page 5 does not stop page 2.
        help.ShowHelp(2);
        Assert.True(help.HelpUIObjects[2]!.ActiveSelf);
        help.ShowDebug();
        Assert.True(page.ActiveSelf); // the debug call ignores the keys
    }

    [Fact]
    public void ShowingAPageHidesTheOthersAndItsButtonsCloseOrDismissIt()
    {
        using var f = new UiGameFixture();
        var help = HelpPages.Build();
        Prefs.SetInt("Toturial Has Ended", 1);
        help.ShowHelp(1);
        help.ShowHelp(3);
        // Collects the indices of the active pages, so a result of just 3 proves that page 1 was
        // hidden as well.
        Assert.Equal(new[] { 3 }, Enumerable.Range(0, help.HelpUIObjects.Length).Where(i => help.HelpUIObjects[i]!.ActiveSelf));
        f.Frame();
        var dontShow = help.HelpUIObjects[3]!.FindChild("DontShow")!.GetComponent<CityDrive.Engine.UI.Button>()!;
        f.Click(dontShow);
        Assert.False(help.HelpUIObjects[3]!.ActiveSelf);
        Assert.True(Prefs.HasKey("In Game Help3"));
    }

    [Fact]
    public void GotItKeepsThePageAwayForTheRunWithoutDismissingItForGood()
    {
        using var f = new UiGameFixture();
        var help = HelpPages.Build();
        Prefs.SetInt("Toturial Has Ended", 1);
        help.ShowHelp(5);
        f.Frame();
        f.Click(help.HelpUIObjects[5]!.FindChild("GotIt")!.GetComponent<CityDrive.Engine.UI.Button>()!);
        Assert.False(help.HelpUIObjects[5]!.ActiveSelf);
        help.ShowHelp(5); // the next ride's result
        Assert.False(help.HelpUIObjects[5]!.ActiveSelf);
        // The refusal above therefore does not come from a saved key.
        Assert.False(Prefs.HasKey("In Game Help5"));
        help.ShowHelp(2);
        Assert.True(help.HelpUIObjects[2]!.ActiveSelf);
    }
}
