using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>A garage button placed on the car; the car's setter shows and hides these by group number.</summary>
public sealed class PannelButton : Component
{
    public enum Type { ButtonRevealer = 0, TextureChangeButton = 1, PartChangeButton = 2, ColorChangeButton = 3, OtherButton = 4, ExitButton = 5 }

    public Type type = Type.OtherButton;
    /// <summary>The press's argument: a group, a part index or a panel index, by <see cref="type"/>.</summary>
    public int Index;
    /// <summary>The group this button belongs to.</summary>
    public int ButtonType;

    protected override void Start()
    {
        // An exit button does only what the scene bound to it.
        if (type == Type.ExitButton) return;
        GetComponent<VirtualButton>()?.OnClick.AddListener(ShowPannel);
    }

    public void ShowPannel() => SceneObject.FindFirst<PannelShower>()?.Pannel(Index, (int)type);

    public void SetHeadLight(bool IsOn)
    {
        if (SceneObject.GetComponentInParent<VehicleController>(includeInactive: true) is { } v) v.SetLowBeam(IsOn);
    }

    public void SetSmoke(bool IsOn) => SceneObject.GetComponentInParent<CarSetter>(includeInactive: true)?.SetSmoke(IsOn);

    /// <summary>A built-in scene by name, through the loading scene (straight there when the game was started at this scene).</summary>
    public void ChangeScene(string sceneName)
    {
        if (SceneController.Instance is { IsDestroyed: false } sc) sc.LoadScene(sceneName, false);
        else Context.Scenes.Load(sceneName);
    }
}
