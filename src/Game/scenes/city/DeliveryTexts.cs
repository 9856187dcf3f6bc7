namespace CityDrive.Game.Scenes.City;

/// <summary>The deliveries' Persian texts: the cargo job's notices, failures and panels, and the side mission's result.</summary>
public static class DeliveryTexts
{
    // The cargo job.
    public const string OnCrashNotice = "بار آسیب دید";                     // the load was damaged
    public const string OnLateNotice = "دیر کردی";                          // you are late
    public const string OnTimeOut = "زمان تحویل بار تمام شد";              // the delivery time ran out
    public const string OnBarDamage = "بار از بین رفت";                     // the load was destroyed
    public const string OnCancelTheDelivery = "تحویل بار را لغو کردید";    // you cancelled the delivery
    public const string ResultTitle = "بار تحویل داده شد";                  // the load was delivered
    public const string FailedTitle = "تحویل بار ناموفق بود";               // the delivery failed
    public const string LevelPayLabel = "پاداش تحویل";                      // delivery pay
    public const string RatingPayLabel = "پاداش امتیاز راننده";             // driver-rating pay
    public const string MaveloPayLabel = "پاداش سفر ویژه";                  // premium-ride pay
    public const string TotalPayLabel = "مجموع";                            // total
    public const string HealthLabel = "سلامت بار";                          // load health

    // The side mission.
    public const string DoneTitle = "بار تحویل داده شد";   // the load was delivered
    public const string PayLabel = "دستمزد";   // pay
    public const string CountLabel = "بارهای تحویل شده";   // loads delivered
}
