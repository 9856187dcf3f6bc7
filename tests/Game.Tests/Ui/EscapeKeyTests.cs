/*
 * Checks that one Escape press closes one layer at a time: a popup raised over help page 1 is
 * cancelled first, the next press hides the page, and a third finds nothing open and requests no
 * quit.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Tests.Ui;

public class EscapeKeyTests
{
    private static void Esc(UiGameFixture f)
    {
        f.Frame(s => s.SetKey(Key.Escape, true));
        f.Frame(s => s.SetKey(Key.Escape, false));
    }

    [Fact]
    public void EscAnswersTheDialogAsCancelThenClosesTheHelpPageBelowThenDoesNothing()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        var help = HelpPages.Build();
        // ShowHelp does nothing until this key is set, so without it page 1 would stay hidden and
        // there would be no second layer.
        Prefs.SetInt("Toturial Has Ended", 1);
        bool cancelled = false;
        Qel_Notification.Notif(new Qel_Notification_Message(2, 0, "خرید؟", "", null, () => { }, () => cancelled = true));
        help.ShowHelp(1);
        f.Frame();

        Esc(f); // the popups sit above the help pages
        Assert.True(cancelled);
        Assert.False(q.Notifications[2].UI_obj!.ActiveSelf);
        Assert.True(help.HelpUIObjects[1]!.ActiveSelf);
        f.Frames(2);
        Assert.Empty(q.CurrentNotifications);

        Esc(f);
        Assert.False(help.HelpUIObjects[1]!.ActiveSelf);

        Esc(f); // nothing open: nothing happens, and nothing quits
        Assert.False(EscapeStack.Of(f.Ctx).AnyOpen);
        Assert.False(f.Ctx.QuitRequested);
    }
}
