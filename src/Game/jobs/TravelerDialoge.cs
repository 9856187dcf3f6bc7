using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The passenger's speech bubble: lines are queued and shown one after another, each for <see cref="DefaultTime"/>
/// seconds, with no gap. It lives on the HUD, so lines already queued keep showing after the ride ends.
/// </summary>
public class TravelerDialoge : Component
{
    public List<string> Dialoges = new();
    public float DefaultTime = 3.5f;
    public Label? TitleUI;
    public SceneObject? DialogeObject;
    public bool Showing;

    public void ShowDialoge(string Dialoge)
    {
        Dialoges.Add(Dialoge);
        if (!Showing) StartRoutine(Show());
    }

    private IEnumerator<object?> Show()
    {
        while (true)
        {
            Showing = true;
            DialogeObject?.SetActive(true);
            if (TitleUI is not null) TitleUI.Text = Dialoges[0];
            Dialoges.RemoveAt(0);
            yield return Wait.Seconds(DefaultTime);
            DialogeObject?.SetActive(false);
            if (Dialoges.Count == 0) break;
        }
        Showing = false;
    }

    // A bubble switched off mid-line would otherwise keep Showing set and never show again.
    protected override void OnDisable()
    {
        Showing = false;
        DialogeObject?.SetActive(false);
    }
}
