namespace CityDrive.Game.Scenes.City;

/// <summary>The city cards' Persian texts.</summary>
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
}
