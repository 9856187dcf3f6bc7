namespace CityDrive.Game;

/// <summary>
/// The garage subsystem's popup texts (garage panels, showroom, coin-or-ad items) and the one way the garage's panels
/// post them (type, seconds, the text as title); the part lists' name for an unnamed variant.
/// </summary>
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

    // The showroom.
    public const string CarBought = "ماشین با موفقیت خریداری شد";   // the car was bought successfully

    // Coin-or-ad items.
    public const string InsufficientBalance = "موجودی ناکافی";   // insufficient balance
    public const string ItemBought = "آیتم با موفقیت خریداری شد";   // the item was bought successfully

    // Part lists.
    public const string UnnamedVariant = "طرح ";   // design N
}
