namespace CityDrive.Game;

/// <summary>
/// The time race: a coin race whose coins and score divisor come from the remote values, read at its first frame,
/// which comes after its first start; so a scene's first time race starts with the editor's coins.
/// </summary>
public class TimeRaceLevel : CoinRaceLevel
{
    public int ScoreBaseOnRemainingCoin;
    public int TimeRaceReward = 150;

    protected override string EventName => "TimeRace";
    protected override int StartCoins => TimeRaceReward;
    protected override int ScoreDivisor => ScoreBaseOnRemainingCoin;

    protected override void Start()
    {
        ScoreBaseOnRemainingCoin = RemoteConfig.GetInt("ScoreBaseOnRemainingCoin", 0);
        TimeRaceReward = RemoteConfig.GetInt("TimeRaceReward", 0);
    }
}
