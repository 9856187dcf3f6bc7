using CityDrive.Game.InAppMessages;

namespace CityDrive.Game.GameBackendSystem;

/// <summary>One remote value as the backend sends it and the cache keeps it.</summary>
[Serializable]
public class ConfigItem
{
    public string key = "";
    public string type = "";
    public string value = "";
}

/// <summary>A player's reply to an in-app message, waiting for the next sync.</summary>
[Serializable]
public class PendingReply
{
    public string channel = "";
    public string messageId = "";
    public string text = "";
    public int version;
}

/// <summary>What the backend last delivered, kept in "game_backend_cache.json".</summary>
[Serializable]
public class Cache
{
    public long lastSyncAt;
    public int syncIntervalSeconds;
    public int configVersion;
    public List<ConfigItem> items = new();
    public List<IamMessage> messages = new();
    public List<PendingReply> pending = new();
}

/// <summary>The sync request body.</summary>
[Serializable]
public class SyncRequest
{
    public int configVersion;
    public List<string> channels = new();
    public List<PendingReply> replies = new();
}

[Serializable]
public class ConfigPart
{
    public int version;
    public bool notModified;
    public List<ConfigItem> items = new();
}

/// <summary>The sync response body.</summary>
[Serializable]
public class SyncResponse
{
    public bool ok;
    public string error = "";
    public long serverTime;
    public long nextSyncAt;
    public long retryAfter;
    public int syncIntervalSeconds;
    public int repliesAccepted;
    public ConfigPart config = new();
    public List<IamMessage> messages = new();
}

public enum SyncStatus { Synced = 0, Skipped = 1, RateLimited = 2, Failed = 3 }

public enum SyncFailReason { NoInternet = 0, NetworkError = 1, ServerError = 2, BadResponse = 3 }
