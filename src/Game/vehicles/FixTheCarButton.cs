using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Repairs the scene's car in full, free; whatever pays for it (the phone's repair) is the caller's business.</summary>
public class FixTheCarButton : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(FixTheCar);

    public void FixTheCar() => SceneObject.FindFirst<CarHealthControl>()?.FixFullEngine();
}
