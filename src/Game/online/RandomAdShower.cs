namespace CityDrive.Game.Online;

/// <summary>Activates one of its ad objects, each with the same chance, on its first frame.</summary>
public class RandomAdShower : Component
{
    public SceneObject[] adobjs = [];

    protected override void Start()
    {
        if (adobjs is not { Length: > 0 }) return;
        adobjs[GameRandom.Range(0, adobjs.Length)]?.SetActive(true);
    }
}
