using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The pause menu: stops game time while shown and offers resuming and the settings. The HUD's pause button
/// opens it, and so does its key (Esc in the city) when nothing else is open; that key closes it again like any panel.
/// </summary>
public class PauseMenu : Component
{
    public SceneObject? Root;
    public UISettingSetter? Settings;
    public SceneObject? PauseButton;
    /// <summary>While this shows (the cleaning view's exit button), Esc is the cleaning view's and the pause button hides.</summary>
    public SceneObject? YieldTo;
    /// <summary>A key that opens the menu when nothing else is open; none by default.</summary>
    public Key OpenKey = Key.None;

    public bool IsOpen => Root is { ActiveSelf: true };

    public void Open() => Root?.SetActive(true);

    public void Close()
    {
        Settings?.Close();
        Root?.SetActive(false);
    }

    public void OpenSettings() => Settings?.Open();

    protected override void Update()
    {
        if (PauseButton is not null) PauseButton.SetActive(YieldTo is not { ActiveInHierarchy: true });
        var input = Context.Input;
        if (OpenKey == Key.None || !input.GetKeyDown(OpenKey) || IsOpen) return;
        // Esc first closes what is open (and a text field or the cleaning view keeps it); only then it pauses.
        var stack = EscapeStack.Of(Context);
        if (stack.ConsumedThisFrame || stack.AnyOpen || UISystem.Of(Context).KeyboardCaptured) return;
        if (YieldTo is { ActiveInHierarchy: true }) return;
        Open();
    }
}
