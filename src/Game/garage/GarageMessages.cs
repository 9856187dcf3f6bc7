namespace CityDrive.Game;

/// <summary>The garage's popup texts and the one way its panels post them (type, seconds, the text as title).</summary>
public static class GarageMessages
{
    public const string ColorChanged = "تغییر رنگ داده شد";                 // the colour was changed
    public const string SetSuccessfully = "با موفقیت تنظیم شد";             // set successfully
    public const string ProductBought = "محصول با موفقیت خریداری شد";       // the product was bought successfully
    public const string PlaqueChanged = "پلاک تعویض شد";                    // the plate was changed
    public const string CannotChangeColor = "این آیتم قابلیت تغییر رنگ ندارد"; // this item cannot change colour
    public const string UpgradeDone = "ارتقا با موفقیت انجام شد";           // the upgrade was done successfully
    public const string BalanceNotSufficient = "موجودی کافی نمی باشد";      // the balance is not sufficient
    public const string LevelFull = "سطح ارتقا پر شده است";                 // the upgrade level is full
    public const string AlreadyInstalled = "قبلا نصب شده است";              // already installed

    public static void Post(int type, float seconds, string text) =>
        Qel_Notification.Notif(new Qel_Notification_Message(type, seconds, text, "", null, null, null));
}
