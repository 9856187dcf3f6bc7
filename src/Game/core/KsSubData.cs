/*
 * Supplies the values a new game starts with, since KsData writes a fresh instance when no file
 * exists and falls back to one when the file is unreadable.
 */
namespace CityDrive.Game;

/// <summary>The global game record, saved as "Global Data"; its fields in this order are the file's keys.</summary>
[Serializable]
public class KsSubData
{
    public int ScreenHeight = 1080;
    public int ScreenWidth = 1920;
    public string PlayerCarTag = "PlayerBody";
    public string RacerCarTag = "RacerCarBody";
    public string LoadingSceneName = "Loading";
    /// <summary>
    /// KsData.SetMoney clamps only to the int range, so this can go below zero; SetPurchase refuses
    /// a price above it.
    /// </summary>
    public int Money = 6000;
    public bool CarIsChosen = false;
    public int ChosenCar = -1;
    public float MaxZavraRate = 200;
    /// <summary>
    /// KsData.SetZavraRate keeps this between 0 and MaxZavraRate without saving: at 190, adding 20
    /// gives 200.
    /// </summary>
    public float ZavraRate = 0;
    public int NumberOfTrafficCars = 15;
    public int CurrentZavraJobDone = 0;
    public int CurrentZavraLevel = 0;
    public int CurrentZavraDeliveryLevel = 0;
    public int TimeRaceCurrentLevel = 0;
    public int TimeRaceScore = 0;
    public int RacingCurrentLevel = 0;
    public int RacingScore = 0;
    public int SideLevelBarDelivered = 0;
    public int TotalSideLevelBar = 60;
    public float UISound = 1;
    public float ShowDistance = 1;
    public float Resoloution = 0.9f;
    public float EnviromentSound = 1;
    public float MusicSound = 1;
    public float MotorSound = 1;
    public float Sensetivity = 0.1f;
    public int ContorlrType = 1;
    public bool IsNight = true;
    public bool Bloom = false;
    public bool ColorCorrection = false;
    public bool S1 = false;
}
