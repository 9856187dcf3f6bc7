namespace CityDrive.Game;

/// <summary>Keeps its object alive across scene loads from its first frame on.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void Start() => SceneObject.DontDestroyOnLoad(SceneObject);
}
