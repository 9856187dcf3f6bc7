namespace CityDrive.Game;

/// <summary>The player's car's Persian texts: its world buttons, its popups on health and fuel, the engine's state, the wash and the loads.</summary>
public static class VehicleTexts
{
    // The car's world buttons.
    public const string DoorText = "در";   // door
    public const string WindowText = "شیشه";   // window
    public const string SeatText = "سوار شدن";   // get in
    public const string GetOutText = "پیاده شدن";   // get out
    public const string TrunkText = "صندوق عقب";   // boot
    public const string HoodText = "کاپوت";   // bonnet
    public const string CleaningText = "تمیز کردن";   // clean
    public const string HornText = "بوق";   // horn
    public const string EngineText = "موتور";   // engine
    public const string WiperText = "برف‌پاک‌کن";   // wipers
    public const string IndicatorText = "راهنما";   // indicators
    public const string LightText = "چراغ";   // lights
    public const string BrakeText = "ترمز دستی";   // handbrake
    public const string FixText = "تعمیر";   // repair

    // Health and fuel popups.
    public const string StalledText = "ماشین خاموش شد";   // the engine stalled
    public const string BrokenText = "ماشین خراب است";   // the car is broken
    public const string BrokenHint = "می توانید از طریق گوشی و یا به صورت دستی ماشین خود را تعمیر کنید";   // you can repair your car with the phone or by hand
    public const string EmptyText = "بنزین تمام شده";   // out of fuel
    public const string EmptyHint = "می توانید از طریق گوشی بنزین خریداری کنید";   // you can buy fuel with the phone

    // The engine lamp's line.
    public const string EngineOffHint = "موتور خاموش است؛ N را بزنید"; // the engine is off; press N
    public const string EngineCriticalHint = "موتور آسیب دیده؛ چند بار N بزنید یا تعمیرش کنید"; // damaged: press N a few times, or repair it
    public const string EngineBrokenHint = "ماشین خراب است؛ با گوشی یا زیر کاپوت تعمیرش کنید"; // the car is broken; repair it with the phone or under the bonnet
    public const string EngineEmptyHint = "بنزین تمام شده؛ از گوشی بنزین بخرید"; // out of fuel; buy fuel with the phone

    // Cleaning and loads.
    public const string CleanText = "ماشین تمیز شد";   // the car is clean
    public const string PutText = "گذاشتن بار";   // put the load
    public const string GetText = "برداشتن بار";   // take the load
    public const string CarryingLoadText = "درحال حمل بار نمی توانید سوار ماشین بشوید";   // you cannot get into the car while carrying a load
}
