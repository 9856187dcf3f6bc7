using CityDrive.Engine.Services;

namespace CityDrive.Game;

/// <summary>A multi-page rate panel; it opens on its first page, and its button opens the store page.</summary>
public class RateUs : Component
{
    public SceneObject?[] Pages = Array.Empty<SceneObject?>();

    protected override void OnEnable()
    {
        foreach (var p in Pages) p?.SetActive(false);
        if (Pages.Length > 0) Pages[0]?.SetActive(true);
    }

    public void OpenUrl(string s) => UrlOpener.OpenUrl(s);
}
