using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A dashboard world button: the start button starts the scene's car, the wiper button switches its wipers.</summary>
public class DashboardButton : Component
{
    public enum Type { StartButton = 0, WiperButton = 1 }

    public Type type;

    protected override void Start() => StartRoutine(Bind());

    // One end of frame later, so the car the button belongs to has made its parts.
    private IEnumerator<object?> Bind()
    {
        yield return Wait.EndOfFrame;
        var click = GetComponent<Button>()?.OnClick;
        if (click is null) yield break;
        if (type == Type.StartButton) click.AddListener(() => SceneObject.FindFirst<CarHealthControl>()?.StartEngine());
        else click.AddListener(() => SceneObject.FindFirst<CarInteractionController>()?.SetWiper());
    }
}
