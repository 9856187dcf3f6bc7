namespace CityDrive.Game;

/// <summary>
/// Texts that more than one scene shows, each written once, so a button reads the same wherever it stands.
/// A scene's own texts stay with the scene.
/// </summary>
public static class SharedTexts
{
    // Buttons.
    public const string Close = "بستن";                        // close
    public const string Buy = "خرید";                          // buy
    public const string Choose = "انتخاب";                     // choose
    public const string Chosen = "انتخاب شده";                 // chosen
    public const string Back = "بازگشت";                       // back
    public const string Exit = "خروج";                         // leave
    public const string BackToCity = "بازگشت به شهر";          // back to the city
    public const string Next = "بعدی";                         // next
    public const string Okay = "باشه";                         // okay
    public const string DontShowAgain = "دیگر نشان نده";       // don't show again

    // Money.
    public const string Coins = "سکه";                         // coins
    public const string NotEnoughCoins = "موجودی شما کافی نیست"; // your balance is not enough
    public const string NotEnoughBalance = "موجودی کافی نیست";   // not enough balance

    // A car's figures, in the garage and the showroom.
    public const string Speed = "سرعت";                        // speed
    public const string Brake = "ترمز";                        // brakes
    public const string Strength = "استحکام";                  // strength
    public const string FuelUse = "مصرف سوخت";                 // fuel consumption

    // A car's parts and looks, in the garage, the workshop and the car's HUD.
    public const string Workshop = "کارگاه";                   // the workshop
    public const string Colour = "رنگ";                        // colour
    public const string BodyDesign = "طرح بدنه";               // body design
    public const string Rims = "رینگ";                         // rims
    public const string Spoiler = "اسپویلر";                   // spoiler
    public const string Plate = "پلاک";                        // plate
    public const string Lights = "چراغ‌ها";                    // lights
    public const string Stock = "اصلی";                        // the car's own
    public const string Smoke = "دود";                         // exhaust smoke
}
