using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Shows one tip, picked at random, on the loading screen.</summary>
public class LoadingHelp : Component
{
    public string[] HelpTexts = Array.Empty<string>();
    public Label? HelpTitle;

    protected override void Start()
    {
        if (HelpTitle is null || HelpTexts.Length == 0) return;
        HelpTitle.Text = HelpTexts[GameRandom.Range(0, HelpTexts.Length)];
    }
}
