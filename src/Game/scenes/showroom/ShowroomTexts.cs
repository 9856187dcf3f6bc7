namespace CityDrive.Game.Scenes.Showroom;

/// <summary>The showroom's Persian texts.</summary>
public static class ShowroomTexts
{
    public const string PowerText = "قدرت";                      // power
    public const string PriceText = "قیمت";                      // price
    public const string ChosenText = "ماشین فعلی شما";           // your current car
    public const string MaveloText = "مناسب سفر ویژه";           // fit for the premium rides
    public const string NoMaveloText = "فقط سفر معمولی";         // ordinary rides only
}
