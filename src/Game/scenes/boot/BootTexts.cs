namespace CityDrive.Game.Scenes.Boot;

/// <summary>The boot, splash and loading scenes' Persian texts.</summary>
public static class BootTexts
{
    public const string SplashTitle = "رانندگی در شهر";   // driving in the city
    public const string LoadingText = "در حال بارگذاری...";   // loading...

    /// <summary>Tips shown on the loading screen, one at random.</summary>
    public static readonly string[] LoadingTips =
    [
        "برای گرفتن مسافر، گوشی را باز کنید و در برنامه تاکسی اینترنتی درخواست سفر بدهید.",
        "ماشین کثیف امتیاز سفر را کم می‌کند؛ سری به کارواش بزنید.",
        "قبل از تمام شدن بنزین به پمپ بنزین بروید.",
        "تصادف به ماشین آسیب می‌زند و از امتیاز مسافر کم می‌کند.",
        "با سکه‌هایتان در گاراژ ماشین را رنگ و ارتقا دهید.",
        "در مسابقه‌ها با ماشین‌های دیگر رقابت کنید و جایزه بگیرید.",
    ];
}
