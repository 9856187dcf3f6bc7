namespace CityDrive.Game.Scenes.City;

/// <summary>The tutorial's Persian texts: its buttons, its pages and the about panel.</summary>
public static class TutorialTexts
{
    public const string BoughtText = "ماشین خریدم";                 // I have bought a car
    public const string GoText = "رفتن به نمایشگاه";                // off to the showroom
    public const string EndText = "پایان آموزش";                    // end the tutorial
    public const string RestartText = "آموزش از اول";               // the tutorial from the start
    public const string NoCarText = "هنوز ماشینی ندارید؛ اول از نمایشگاه یک ماشین بخرید";   // no car yet: buy one at the showroom first
    /// <summary>Title and body of each page, by index.</summary>
    public static readonly (string title, string body)[] Pages =
    {
        ("به سیتی درایو خوش آمدید", "در این شهر پیاده راه می‌روید، رانندگی می‌کنید، مسافر و بار می‌برید و مسابقه می‌دهید. اول از همه یک ماشین لازم دارید."),
        ("اولین ماشین", "به نمایشگاه ماشین بروید: روی نقشه با نشان آبی و جلوی درش با حلقه‌ی آبی پیداست. با سکه‌های اول بازی یک ماشین بخرید و به شهر برگردید؛ آموزش با ماشین خودتان ادامه پیدا می‌کند."),
        ("ماشین کثیف و خراب", "ماشین شما کثیف است و موتورش خراب است. اول تمیزش کنید: کنار ماشین بروید و دکمه‌ی تمیز کردن را بزنید (کلید Q)."),
        ("تمیز کردن", "با کشیدن ماوس یا انگشت روی ماشین کثیفی را پاک کنید. بعد با دکمه‌ی × (یا کلید Q) برگردید."),
        ("تعمیر موتور", "حالا کاپوت را باز کنید (کلید B) و دکمه‌ی تعمیر را نگه دارید تا موتور درست شود."),
        ("سوار شوید", "موتور دوباره کار می‌کند. در راننده را باز کنید و سوار شوید (کلید E)."),
        ("روشن کردن", "دکمه‌ی روشن کردن را بزنید (کلید N). موتوری که تازه تعمیر شده شاید با چند بار تلاش روشن شود."),
        ("آماده‌اید!", "هر رنگ روی نقشه‌ی گوشه‌ی صفحه یک جاست؛ جای دور لبه‌ی نقشه با فاصله‌اش می‌ماند. با گوشی (کلید P) کار پیدا کنید. رانندگی خوبی داشته باشید!"),
    };
    public const string AboutTitle = "درباره‌ی سیتی درایو";       // about CityDrive
    public const string AboutBody =
        "در شهر بگردید، مسافر و بار ببرید، مسابقه بدهید و ماشین‌تان را در گاراژ بسازید.\n" +
        "راه رفتن و رانندگی: W A S D یا جهت‌ها — نگاه کردن: ماوس\n" +
        "سوار و پیاده شدن: E — ترمز دستی: Space — روشن کردن: N\n" +
        "گوشی: P — موسیقی: M — تمام صفحه: F11 — بستن و بازگشت: Esc";
}
