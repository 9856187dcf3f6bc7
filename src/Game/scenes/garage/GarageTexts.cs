namespace CityDrive.Game.Scenes.Garage;

/// <summary>The garage's Persian texts: its buttons on the car, its panels and their rows.</summary>
public static class GarageTexts
{
    public const string PaintGroupText = "رنگ و طرح";          // paint and design
    public const string PartsGroupText = "قطعات";              // parts
    public const string UpgradeText = "ارتقا";                 // upgrade
    public const string HeightText = "ارتفاع و کمبر";          // height and camber
    public const string DriveOutText = "خروج از گاراژ";        // leave the garage
    public const string BodyPaintText = "رنگ بدنه";            // body paint
    public const string RoofText = "سقف و کاپوت";              // roof and bonnet
    public const string WindowsText = "شیشه‌ها";               // windows
    public const string DecalText = "برچسب کاپوت";             // bonnet decal
    public const string LightsText = "رنگ چراغ";               // light colour
    public const string BumperText = "سپر جلو";                // front bumper
    public const string SkirtsText = "رکاب";                   // side skirts
    public const string PaintTitle = "رنگ آمیزی";              // painting
    public const string SmoothnessText = "براقیت";             // gloss
    public const string FrontHeightText = "ارتفاع جلو";        // front height
    public const string FrontCamberText = "کمبر جلو";          // front camber
    public const string RearHeightText = "ارتفاع عقب";         // rear height
    public const string RearCamberText = "کمبر عقب";           // rear camber
    public const string PlatePlaceholder = "متن پلاک جدید";    // new plate text
    public const string UpgradeTitle = "ارتقای خودرو";         // car upgrades
    public const string TorqueText = "گشتاور موتور";           // engine torque
    public const string NosText = "نیترو";                     // nitrous
    public const string TurboText = "توربو";                   // turbo
    public const string BackFireText = "شعله اگزوز";           // exhaust flame
    public const string InstallText = "نصب";                   // install
}
