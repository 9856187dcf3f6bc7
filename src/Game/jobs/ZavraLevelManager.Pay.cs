namespace CityDrive.Game;

public partial class ZavraLevelManager
{
    /// <summary>The three pay lines of a paid ride and their sum.</summary>
    public readonly record struct RidePay(int LevelPay, int RatingPay, int MaveloPay)
    {
        public int Total => LevelPay + RatingPay + MaveloPay;
    }

    /// <summary>
    /// The pay of a ride: single precision, the division first, truncated toward zero, so a ride rating of 0.35
    /// of 1 pays 35 of 100 (the double product would be 34.99...).
    /// </summary>
    public static RidePay ComputePay(float rideRate, float fullRate, float driverRate, float maxDriverRate,
        int levelReward, int ratingReward, bool mavelo, int maveloExtra)
    {
        float levelShare = rideRate / fullRate;
        float levelPay = levelShare * levelReward;
        float ratingShare = maxDriverRate > 0 ? driverRate / maxDriverRate : 0f;
        float ratingPay = ratingShare * ratingReward;
        return new RidePay(Math.Max(0, (int)levelPay), (int)ratingPay, mavelo ? maveloExtra : 0);
    }
}
