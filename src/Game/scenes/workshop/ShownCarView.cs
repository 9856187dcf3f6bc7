namespace CityDrive.Game.Scenes.Workshop;

/// <summary>A workshop page part that shows the car the selector shows: refreshed when it is shown and when the car changes.</summary>
public sealed class ShownCarView : Component
{
    [NotSerialized] public Action? Refresh;

    protected override void OnEnable() => Refresh?.Invoke();
}
