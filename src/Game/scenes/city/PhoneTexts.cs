namespace CityDrive.Game.Scenes.City;

/// <summary>The phone's Persian texts: the home screen's app names and each app's labels.</summary>
public static class PhoneTexts
{
    // The gallery's share sheet.
    public const string ShareText = "عکس من از شهر بازی سیتی درایو";   // my picture of the CityDrive city
    public const string ShareSubject = "سیتی درایو";                     // CityDrive

    // Labels of the home screen, in the order the icons stand (right to left, then down).
    public const string ZavraName = "زاورا";                  // Zavra (ride hailing)
    public const string InfoName = "آمار";                    // statistics
    public const string CameraName = "دوربین";                // camera
    public const string GalleryName = "گالری";                // gallery
    public const string WallpaperName = "پس زمینه";           // wallpaper
    public const string SuspensionName = "فنر بادی";          // air suspension
    public const string ServicesName = "خدمات";               // car services
    public const string MusicName = "موزیک";                  // music
    public const string SettingsName = "تنظیمات";             // settings

    // The apps' pages.
    public const string JobsDoneText = "سفرهای انجام شده";          // jobs done
    public const string RaceScoreText = "امتیاز مسابقه";            // race score
    public const string TimeRaceScoreText = "امتیاز مسابقه زمانی";  // time race score
    public const string DriftScoreText = "امتیاز دریفت";            // drift score
    public const string SideLoadsText = "بارهای ماموریت";           // side-mission loads
    public const string ShutterHint = "عکس بدون صفحه بازی در گالری ذخیره می شود"; // the picture goes to the gallery without the game's screen
    public const string SetWallpaperText = "انتخاب تصویر زمینه";    // set as wallpaper
    public const string SmoothingText = "صافکاری و تعمیر کامل";     // body work and full repair
    public const string FuelText = "بنزین کامل";                    // full tank
    public const string FixEngineText = "تعمیر موتور";              // repair the engine
    public const string SuspensionLockText = "کمک فنر بادی برای ۲۴ ساعت باز می شود"; // the air suspension opens for 24 hours
    public const string WatchAdText = "تماشای تبلیغ";               // watch an ad
    public static readonly string[] WheelNames = { "جلو راست", "جلو چپ", "عقب راست", "عقب چپ" }; // front right, front left, rear right, rear left

    // The ride-hailing app.
    public const string FailCause = "سفر را لغو کردید و امتیاز راننده شما کم شد";   // you cancelled and your driver rating dropped
    public const string RequestTitle = "درخواست خود را انتخاب کنید";              // choose your request
    public const string RideText = "درخواست مسافر";                               // request a passenger
    public const string MaveloText = "زاورا ماولو";                               // Zavra Mavelo (premium)
    public const string DeliveryText = "درخواست حمل بار";                         // request a delivery
    public const string SearchingText = "در حال جستجوی درخواست...";               // searching for a request...
    public const string OnMissionText = "در حال انجام ماموریت";                    // on a job
    public const string CancelText = "لغو ماموریت";                               // cancel the job
    public const string NotAvailableText = "زاورا در زمان مسابقه در دسترس نیست"; // Zavra is not available during a race
    public const string RefreshText = "بررسی دوباره";                             // check again
    public const string CancelTitle = "ماموریت لغو شد";                           // the job was cancelled
    public const string NoCarText = "ماشینی ندارید؛ اول از نمایشگاه یک ماشین بخرید";  // you have no car: buy one at the showroom first
}
