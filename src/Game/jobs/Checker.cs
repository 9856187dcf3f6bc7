using System.Globalization;

namespace CityDrive.Game;

/// <summary>
/// The gate in front of a level: <see cref="Check"/> tests one condition and either raises <see cref="onSuccess"/>
/// or posts a popup that says what is missing.
/// </summary>
public class Checker : Component
{
    public enum CheckType { ZavraJobCount = 0, CarIsChosen = 1, RaceRate = 2 }

    public CheckType checkType = CheckType.ZavraJobCount;
    /// <summary>
    /// Minimum for the job count and the race score alike; CarIsChosen ignores it.
    /// </summary>
    public int minRequiredValue;
    public string raceScoreSaveKey = "";
    public string messagePrefix = "";
    public string messageSuffix = "";
    public int notificationId = 1;
    public float notificationDelay = 2f;
    public GameEvent onSuccess = new();

    public void Check()
    {
        if (EvaluateCheck()) onSuccess.Invoke();
    }

    public bool EvaluateCheck()
    {
        if (checkType == CheckType.RaceRate && string.IsNullOrEmpty(raceScoreSaveKey))
        {
            Log.Error("[Checker] RaceRate check requires a valid raceScoreSaveKey.");
            return false;
        }
        if (!Enum.IsDefined(checkType))
        {
            Log.Warning($"[Checker] Unhandled CheckType: {((int)checkType).ToString(CultureInfo.InvariantCulture)}");
            return false;
        }
        if (Missing() is not { } remaining) return true;
        Notify(remaining);
        return false;
    }

    /// <summary>
    /// What the gate still lacks, without a popup: null when it opens, else the remaining count (0 for a condition
    /// that has no count, and for a gate that can never open). A start shows it before the player presses.
    /// </summary>
    public int? Missing()
    {
        switch (checkType)
        {
            case CheckType.ZavraJobCount:
            {
                int done = KsData.Data.CurrentZavraJobDone;
                return done >= minRequiredValue ? null : minRequiredValue - done;
            }
            case CheckType.CarIsChosen:
                return KsData.Data.CarIsChosen ? null : 0;
            case CheckType.RaceRate:
            {
                if (string.IsNullOrEmpty(raceScoreSaveKey)) return 0;
                int score = Prefs.GetInt(raceScoreSaveKey, 0);
                return score >= minRequiredValue ? null : minRequiredValue - score;
            }
            default:
                return 0;
        }
    }

    /// <summary>The popup's text; editor texts are put into a fixed format, never used as one.</summary>
    public string MessageFor(int remaining) =>
        remaining <= 0 ? messagePrefix : string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", messagePrefix, remaining, messageSuffix);

    private void Notify(int remaining) =>
        Qel_Notification.Notif(new Qel_Notification_Message(notificationId, notificationDelay, MessageFor(remaining), "", null, null, null));
}
