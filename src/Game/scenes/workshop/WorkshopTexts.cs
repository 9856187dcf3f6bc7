namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The workshop's Persian texts.</summary>
public static class WorkshopTexts
{
    // The workshop's two cars.
    public const string CoupeName = "کوپه کارگاه";               // workshop coupe
    public const string SaloonName = "سواری کارگاه";             // workshop saloon

    public const string OutOfFuelText = "سوخت خودرو تمام شد";    // the car ran out of fuel
    public const string RefuelText = "پر کردن باک";               // fill the tank
    public const string DesignTab = "قطعات و طرح";                // parts and design
    public const string HeightTab = "ارتفاع";                     // height
    public const string CarTab = "خودرو";                         // car
    public const string WheelsText = "رینگ و لاستیک";             // wheels
    public const string ReflectionText = "براقیت بدنه";           // body gloss
    public const string ResetText = "بازنشانی";                   // reset
    public const string BackToGarageText = "بازگشت به گاراژ";     // back to the garage
    public const string PreviousText = "قبلی";                    // previous
    public const string BuyCarText = "خرید خودرو";                // buy the car
    public const string RpmText = "دور موتور";                    // engine rpm
    public const string SteerText = "فرمان";                      // steering
    public static readonly string[] PlaceNames = ["شیشه", "بدنه", SharedTexts.Rims, SharedTexts.Spoiler, "چراغ"]; // window, body, wheel, spoiler, light
}
