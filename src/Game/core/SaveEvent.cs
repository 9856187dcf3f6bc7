namespace CityDrive.Game;

/// <summary>Saves when the app may be left or closed: on disable, focus lost, pause, quit and destroy.</summary>
public class SaveEvent : Component
{
    public virtual void OnSave(string reason) { }

    protected override void OnDisable() => OnSave("disable");
    protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) OnSave("focus"); }
    protected override void OnApplicationPause(bool paused) { if (paused) OnSave("pause"); }
    protected override void OnApplicationQuit() => OnSave("quit");
    protected override void OnDestroy() => OnSave("destroy");
}
