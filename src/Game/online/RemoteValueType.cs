namespace CityDrive.Game.GameBackendSystem;

/// <summary>The kind a remote value was sent as; getters parse by the getter called, not by this.</summary>
public enum RemoteValueType { Int = 0, Float = 1, String = 2, Bool = 3, Json = 4 }

/// <summary>How the player identifier is made.</summary>
public enum PlayerIdSource { DeviceId = 0, RandomGuid = 1 }

/// <summary>One default remote value in the backend settings.</summary>
[Serializable]
public class RemoteConfigEntry
{
    public string key = "";
    public RemoteValueType type = RemoteValueType.Int;
    public string defaultValue = "0";
    /// <summary>A note for whoever edits the settings; never read.</summary>
    public string description = "";
}

/// <summary>One entry of the remote value table: a value pair.</summary>
public readonly record struct ConfigValue(RemoteValueType type, string value);
