namespace CityDrive.Game.Online;

/// <summary>The marker "CloudSyncInfo": when the last start reached the cloud store (local clock).</summary>
[Serializable]
public class CloudSaveInfo
{
    public DateTime LastSaveTime = EngineContext.Current.Clock.Now;
}
