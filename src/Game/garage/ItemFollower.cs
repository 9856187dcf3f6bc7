using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Moves its object to where its target is, every frame (a panel riding on the item it is for).</summary>
public sealed class ItemFollower : Component
{
    public Transform? Target;

    protected override void LateUpdate() => LateUpdateNow();

    public void LateUpdateNow()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        if (GetComponent<RectTransform>() is { } rt && Target.SceneObject.GetComponent<RectTransform>() is { } target) rt.Position = target.Position;
        else Transform.Position = Target.Position;
    }
}
