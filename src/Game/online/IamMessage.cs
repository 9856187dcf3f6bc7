namespace CityDrive.Game.InAppMessages;

/// <summary>One in-app message as the backend sends it; cached unchanged.</summary>
[Serializable]
public class IamMessage
{
    public string id = "";
    public string channel = "";
    public string title = "";
    public string description = "";
    public string imageUrl = "";
    public string closeText = "";
    public string dontShowText = "";
    public string buttonText = "";
    public string buttonUrl = "";
    public string replyPlaceholder = "";
    public string replySendText = "";
    public int version;
    public int priority;
    public bool allowReply;
    public bool showDontShow = true;
    public List<IamLink> links = new();
    public List<string> channels = new();
    public long endsAt;
}

/// <summary>One link button of a message.</summary>
[Serializable]
public class IamLink
{
    public string text = "";
    public string url = "";
}

/// <summary>How a message dialog was closed.</summary>
public enum CloseReason { Closed = 0, DontShowAgain = 1, LinkOpened = 2 }
