namespace CityDrive.Game;

/// <summary>The city cards' Persian texts: the cards' panel and each card's buy, download and their popups.</summary>
public static class CityCardTexts
{
    public const string BigCityTitle = "کلان‌شهر";   // the big city
    public const string TownTitle = "شهرک";          // the town
    public const string OpenText = "شهرها";                   // cities
    public const string HeadingText = "انتخاب شهر";           // choose a city
    public const string YouAreHereText = "شما اینجا هستید";   // you are here
    public const string PlayText = "ورود به شهر";             // enter the city
    public const string DownloadButtonText = "دانلود";        // download
    public const string FreeText = "رایگان";                  // free
    public const string PriceSuffix = " سکه";                 // coins

    // The card's buy and download, and their popups.
    public const string DownloadText = "دانلود ";                           // download
    public const string MegabytesText = "مگابایت";                          // megabytes
    public const string DownloadingFormat = "درحال دانلود: {0:F0}%";        // downloading: N%
    public const string BoughtText = "با موفقیت خریداری شد";                // bought successfully
    public const string DownloadedText = "دانلود صحنه با موفقیت انجام شد";  // the scene was downloaded successfully
    public const string DownloadFailedText = "دانلود صحنه با خطا مواجه شد لطفا اتصالات خود را بررسی نمایید";
}
