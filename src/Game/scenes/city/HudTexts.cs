namespace CityDrive.Game.Scenes.City;

/// <summary>The HUD's Persian texts: the in-car bars and buttons, the cleaning bar, the score milestones and the map's legend.</summary>
public static class HudTexts
{
    // In the car.
    public const string HealthText = "سلامت";   // health
    public const string FuelText = "بنزین";   // fuel
    public const string DirtText = "کثیفی";   // dirt
    public const string GearText = "دنده";   // gear
    public const string SpeedText = "کیلومتر";   // km/h
    public const string EngineText = VehicleTexts.EngineText;   // engine
    public const string AutomaticText = "خودکار";   // automatic
    public const string ResetText = "ریست";   // reset
    public const string DriftText = "دریفت";   // drift
    public const string HealthCriticalText = "ماشین آسیب دیده است، آن را تعمیر کنید";   // the car is damaged, repair it
    public const string HealthEmptyText = "ماشین از کار افتاد";   // the car has broken down
    public const string FuelCriticalText = "بنزین رو به اتمام است";   // fuel is running low
    public const string FuelEmptyText = "بنزین تمام شد";   // the fuel ran out
    public const string DirtCriticalText = "ماشین کثیف است، آن را بشویید";   // the car is dirty, wash it
    public const string DirtEmptyText = "ماشین کاملا کثیف شده است";   // the car is completely dirty
    public const string SmokeTitle = "دود اگزوز";   // exhaust smoke
    public const string SmokeBody = "دود اگزوز برای ۲۴ ساعت؛ با سکه بخرید یا چند تبلیغ ببینید";   // smoke for 24 hours; buy with coins or watch a few ads
    public const string WatchText = "تماشای تبلیغ";   // watch an ad

    // The cleaning view.
    public const string CleaningDirtText = "کثیفی";   // dirt

    // The race-score milestones.
    public const string MilestoneTitle = "امتیاز مسابقه";   // race score
    public const string ClaimText = "بگیر";                // take it
    public const string ClaimedPopup = "جایزه امتیاز گرفته شد"; // the score reward was taken
    public const string Milestone500 = "500 سکه";     // 500 coins
    public const string Milestone2000 = "2000 سکه";   // 2000 coins
    public const string Milestone5000 = "5000 سکه";   // 5000 coins

    // The map's legend on the tutorial's map page.
    public const string ShowroomPlace = "نمایشگاه ماشین";   // car showroom
    public const string GaragePlace = "گاراژ";   // garage
    public const string GasStationPlace = "پمپ بنزین";   // fuel station
    public const string CarWashPlace = "کارواش";   // car wash
    public const string StreetRacePlace = "مسابقه خیابانی";   // street race
    public const string DriftRacePlace = "مسابقه دریفت";   // drift race
    public const string TimeRacePlace = "مسابقه زمانی";   // time race
    public const string RidePickupPlace = "مسافر";   // a passenger to pick up
    public const string RideDropOffPlace = "مقصد مسافر";   // the passenger's destination
    public const string DeliveryPlace = "بار و مقصد بار";   // a load and its destination
    public const string SideMissionPlace = "مأموریت جانبی";   // the side mission
    public const string NextGatePlace = "ایست بعدی مسابقه";   // the race's next checkpoint
    public const string OwnCarPlace = "ماشین شما";   // your car
}
