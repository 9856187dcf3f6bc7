/*
 * Builds five rows through one local helper and hands their value labels to InfoApp, which owns
 * the figures from then on. Row adds to the page's content as it is called, so the order of the
 * calls is the order on screen. The rows take 5 * 96 + 4 * 14 = 536 of height.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>The phone's statistics app: jobs done, the race scores and the side mission's loads, one row each.</summary>
public static class PhoneInfoApp
{
    public static SceneObject Build(RectTransform pages)
    {
        var page = CityPhone.Page("InfoApp", pages, PhoneTexts.InfoName);
        var content = CityPhone.Content(page);
        var list = Widgets.AddLayout<VerticalLayoutGroup>(content, 14);
        list.ChildForceExpandHeight = false;
        Label Row(string caption)
        {
            var row = Widgets.NewImage(caption, content, new Color(1, 1, 1, 0.07f), "rounded_small");
            Widgets.SetLayout(row, preferredHeight: 96);
            var name = Widgets.NewLabel("Caption", row, caption, 32, Widgets.Muted, TextAnchor.MiddleRight);
            name.RectTransform.Stretch(18);
            // Caption and value both fill the row and are kept apart by alignment alone, so
            // together they must stay shorter than the row. The 0 is only a starting text.
            var value = Widgets.NewLabel("Value", row, "0", 40, Widgets.TextColor, TextAnchor.MiddleLeft, bold: true);
            value.RectTransform.Stretch(18);
            return value;
        }
        var jobs = Row(PhoneTexts.JobsDoneText);
        var race = Row(PhoneTexts.RaceScoreText);
        var time = Row(PhoneTexts.TimeRaceScoreText);
        var drift = Row(PhoneTexts.DriftScoreText);
        var side = Row(PhoneTexts.SideLoadsText);
        page.SceneObject.AddComponent<InfoApp>(a =>
        {
            a.ZavraJobsDone = jobs; a.RaceScore = race; a.TimeRaceScore = time; a.DriftRaceScore = drift; a.SideLevelBarDelivered = side;
        });
        return page.SceneObject;
    }
}
