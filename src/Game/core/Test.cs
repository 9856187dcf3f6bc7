/*
 * Holds reward figures as public fields on a component, with a small record type for distance
 * rewards and no methods, so it takes no part in the running scene.
 */
namespace CityDrive.Game;

/// <summary>Editor copies of the remote reward values, for reading them beside the scene; nothing reads them.</summary>
public class Test : Component
{
    [Serializable]
    public class RewardOfDistance
    {
        public float Distance;
        public int Reward;
        public Color Color;
        public string Statement = "";
    }

    /// <summary>
    /// Each entry is its own object, so editing one leaves the other four unchanged.
    /// </summary>
    public RewardOfDistance[] RewardOfDistances = { new(), new(), new(), new(), new() };
    public int[] RaceRewardsBaseOnPostions = new int[5];
    public int[] RaceScoreBaseOnPositions = new int[5];
    public float ZavraFailPunish;
    public int ZavraLevelTotalReward;
    public int ZavraLevelDeliveryTotalReward;
    public int MaveloAdditionalMoney;
    public int ZavraRewardBasOnZavraLevel;
    public int PlusMoneyEndLevel;
    public int ScoreBaseOnRemainingCoin;
    /// <summary>
    /// This and TimeRaceReward start at 150; the other numbers start at 0.
    /// </summary>
    public int DriftRaceReward = 150;
    public int TimeRaceReward = 150;
    public int RewardForBar;
}
