namespace CityDrive.Game;

/// <summary>A row of stars showing a score against its maximum.</summary>
public class StarUiController : Component
{
    public SceneObject[] Stars = [];

    public int StarCount { get; set; }

    /// <summary>Shows as many whole stars as the score earns and returns the star count with its fraction.</summary>
    public float Set(float maxScore, float currentScore)
    {
        foreach (var s in Stars) s?.SetActive(false);
        // No maximum (or no stars) earns nothing rather than a NaN or endless count.
        if (!(maxScore > 0) || Stars.Length == 0 || float.IsNaN(currentScore)) return 0;
        float q = currentScore / (maxScore / Stars.Length);
        int n = (int)Math.Clamp(q, 0, Stars.Length);
        for (int i = 0; i < n; i++) Stars[i]?.SetActive(true);
        return q;
    }
}
