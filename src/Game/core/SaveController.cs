namespace CityDrive.Game;

/// <summary>Writes the global record on every save trigger of its scene.</summary>
public class SaveController : SaveEvent
{
    public override void OnSave(string reason) => KsData.SaveData();
}
