namespace CityDrive.Game;

/// <summary>The scene to go to; saved as "CurrentScene".</summary>
[Serializable]
public class SceneData
{
    public string SceneName = "";
    public bool Addressable;

    public SceneData() { }

    public SceneData(string sceneName, bool addressable)
    {
        SceneName = sceneName;
        Addressable = addressable;
    }
}
