namespace CityDrive.Game;

/// <summary>The jobs' own Persian popups: the ride-hailing app's, the passenger job's and the cargo job's.</summary>
public static class JobTexts
{
    // The ride-hailing app.
    public const string NoMaveloText = "ماشین شما قابلیت زاورا ماولو را ندارد";   // your car does not have the Zavra Mavelo capability
    public const string FoundText = "یک درخواست جدید پیدا شد";                      // a new request was found
    public const string SearchStoppedText = "جستجو متوقف شد؛ دوباره درخواست کنید";         // the search stopped; request again

    // The passenger job.
    public const string SeatedText = "مسافر را به مقصد برسانید";   // take the passenger to the destination

    // The cargo job.
    public const string PutInTrunkText = "بار را داخل صندوق ماشین بگذارید";   // put the load in the car's boot
    public const string TakeToDestinationText = "بار را به مقصد برسانید";      // take the load to the destination
}
