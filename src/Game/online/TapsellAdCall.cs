namespace CityDrive.Game.Online;

/// <summary>
/// One call of an ad wrapper: its own retry budget, shared by request and show errors and refilled by every
/// response, and for rewarded videos the zone and the actions. A call is never reused by another.
/// </summary>
internal sealed class TapsellAdCall
{
    public int CurrentTryingCount = TapsellSettings.MaxTryingCount;
    public string ZoneId = "";
    public Action? RewardAction;
    public Action? FailedAction;
    public bool Paid;

    public void Refill() => CurrentTryingCount = TapsellSettings.MaxTryingCount;

    /// <summary>Retries on the next frame while the budget lasts; then gives up with <paramref name="giveUp"/>.</summary>
    public void OnError(Action retry, Action? giveUp)
    {
        if (CurrentTryingCount > 0)
        {
            CurrentTryingCount--;
            TapsellSettings.TryAgain(retry);
        }
        else Tapsell_Initilizer.Run(giveUp);
    }
}
