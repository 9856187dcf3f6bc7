using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Short floating texts (penalties, bonuses) that rise from the template's place on the HUD and fade out.</summary>
public class PointNotice : Component
{
    public float ColorFadeSpeed = 1f;
    public float FadeSpeed = 1f;
    public Label? Text;
    /// <summary>A line of notices, as a share of the font size: a notice given while another has not yet risen a
    /// line clear of the start begins that far below it, so the stack grows downward instead of overprinting.</summary>
    public float LineSpacing = 1.3f;

    private readonly List<RectTransform> _live = new();

    public void SetText(string text, Color colour)
    {
        if (Text is null) return;
        var template = Text.SceneObject;
        var copy = SceneObject.Instantiate(template, template.Transform.Parent);
        copy.Name = template.Name + " Notice";
        copy.SetActive(true);
        var label = copy.GetComponent<Label>()!;
        label.Color = colour;
        label.Text = text;
        if (copy.GetComponent<RectTransform>() is { } rt && template.GetComponent<RectTransform>() is { } home)
        {
            float line = label.FontSize * LineSpacing, start = home.AnchoredPosition.Y;
            _live.RemoveAll(r => r.IsDestroyed);
            // The canvas's y runs down: the lowest notice still within a line of the start sets the next one's place.
            float lowest = float.NegativeInfinity;
            foreach (var other in _live)
                if (other.AnchoredPosition.Y > start - line) lowest = MathF.Max(lowest, other.AnchoredPosition.Y);
            if (lowest > float.NegativeInfinity) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, lowest + line);
            _live.Add(rt);
        }
        StartRoutine(Fade(label));
    }

    private IEnumerator<object?> Fade(Label label)
    {
        var c = label.Color;
        float alpha = 1;
        var rt = label.GetComponent<RectTransform>();
        var p = rt?.AnchoredPosition ?? Vector2.Zero;
        while (true)
        {
            // The HUD may go with its scene while a notice still floats.
            if (label.IsDestroyed) yield break;
            if (label.Color.a == 0)
            {
                SceneObject.Destroy(label.SceneObject);
                yield break;
            }
            alpha = Math.Clamp(alpha - ColorFadeSpeed * Time.DeltaTime, 0, 1);
            label.Color = new Color(c.r, c.g, c.b, alpha);
            p -= Vector2.UnitY * FadeSpeed * 100 * Time.DeltaTime; // the canvas's y runs down
            if (rt is not null) rt.AnchoredPosition = p;
            yield return Wait.EndOfFrame;
        }
    }
}
