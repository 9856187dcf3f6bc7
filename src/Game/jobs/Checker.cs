/*
 * Reads saved progress (jobs done, whether a car is chosen, or a race score under a key) and
 * compares it with the requirement. Check is the entry that raises onSuccess; EvaluateCheck can be
 * called alone for the answer, but still posts the popup when progress falls short.
 */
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
        switch (checkType)
        {
            case CheckType.ZavraJobCount:
            {
                int done = KsData.Data.CurrentZavraJobDone;
                if (done >= minRequiredValue) return true;
                // At least 1 at this point: 3 done of 5 required puts a 2 between the popup's
                // prefix and suffix.
                Notify(minRequiredValue - done);
                return false;
            }
            case CheckType.CarIsChosen:
                if (KsData.Data.CarIsChosen) return true;
                // Zero makes MessageFor return the prefix alone, as there is no count to show
                // here.
                Notify(0);
                return false;
            case CheckType.RaceRate:
            {
                if (string.IsNullOrEmpty(raceScoreSaveKey))
                {
                    Log.Error("[Checker] RaceRate check requires a valid raceScoreSaveKey.");
                    return false;
                }
                // A score not yet saved counts as 0, so a minimum of 0 or less lets the player
                // through.
                int score = Prefs.GetInt(raceScoreSaveKey, 0);
                if (score >= minRequiredValue) return true;
                Notify(minRequiredValue - score);
                return false;
            }
            default:
                Log.Warning($"[Checker] Unhandled CheckType: {((int)checkType).ToString(CultureInfo.InvariantCulture)}");
                return false;
        }
    }

    /// <summary>The popup's text; editor texts are put into a fixed format, never used as one.</summary>
    public string MessageFor(int remaining) =>
        remaining <= 0 ? messagePrefix : string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", messagePrefix, remaining, messageSuffix);

    private void Notify(int remaining) =>
        Qel_Notification.Notif(new Qel_Notification_Message(notificationId, notificationDelay, MessageFor(remaining), "", null, null, null));
}
