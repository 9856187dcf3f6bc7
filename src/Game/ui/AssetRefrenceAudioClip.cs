namespace CityDrive.Game;

/// <summary>A content-system reference to an audio clip, saved as its asset identifier.</summary>
[Serializable]
public class AssetRefrenceAudioClip
{
    public string AssetGUID = "";

    public AssetRefrenceAudioClip() { }

    public AssetRefrenceAudioClip(string guid) { AssetGUID = guid ?? ""; }

    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(AssetGUID);
}
