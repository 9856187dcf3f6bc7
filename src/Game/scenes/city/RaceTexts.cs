namespace CityDrive.Game.Scenes.City;

/// <summary>The races' Persian texts: the level starts and their gates, the street race, the drift and time races.</summary>
public static class RaceTexts
{
    // The street race and the time race's result.
    public const string StartTitle = "مسابقه خیابانی";                                   // street race
    public const string StartBody = "با {0} ماشین دیگر تا خط پایان مسابقه بده؛ هر چه جلوتر برسی سکه و امتیاز بیشتری می‌گیری"; // race {n} cars to the line; the further ahead, the more coins and points
    public static readonly string[] NumberWords = ["صفر", "یک", "دو", "سه", "چهار", "پنج"];   // zero to five
    public const string GoText = "شروع";            // start
    public const string RestartText = "از نو";      // again
    public const string ResultTitle = "پایان مسابقه";   // race over
    public const string PlaceText = "جایگاه";        // place
    public const string ScoreText = "امتیاز";        // score
    public const string TimeResultTitle = "پایان مسابقه زمانی"; // time race over
    public const string TimeLeftText = "زمان باقی‌مانده";     // time left
    public const string RecordText = "رکورد";                 // record
    public const string NewRecordText = "رکورد تازه!";        // new record!

    // The drift and time races.
    public const string GateCountFormat = "ایست {0} از {1}";   // checkpoint {n} of {total}
    public const string WonTitle = "مسابقه را بردید";   // you won the race
    public const string ScoreLabel = "امتیاز";   // score
    public const string FailedTitle = "سکه‌ها تمام شد";   // the coins ran out
    public const string FailedBody = "پیش از تمام شدن سکه‌ها از همه‌ی ایست‌ها بگذرید";   // pass every checkpoint before the coins run out

    // The level starts.
    public const string StartButtonText = "شروع مسابقه";    // start the race
    public const string LockedButtonText = "قفل است";       // locked
    public const string LockedPrefix = "قفل: ";             // locked:
    // The gates' popups, around the number still missing.
    public const string ChooseCarFirst = "اول یک ماشین انتخاب کنید";                    // choose a car first
    public const string DriftGatePrefix = "برای مسابقه دریفت ";                           // for the drift race ...
    public const string DriftGateSuffix = " امتیاز دیگر از مسابقه خیابانی لازم است";      // ... more street-race points are needed
    public const string TimeGatePrefix = "برای مسابقه زمانی ";                            // for the time race ...
    public const string TimeGateSuffix = " کار دیگر از گوشی انجام دهید";                 // ... do more jobs from the phone
    /// <summary>Each start's title and description, by kind.</summary>
    public static readonly CityLevelStarts.StartText[] Texts =
    [
        new("مسابقه خیابانی", "با {0} ماشین دیگر مسابقه بده و اول شو"),                 // street race: race {n} cars and come first
        new("مسابقه دریفت", "پیش از تمام شدن سکه‌ها با دریفت از همه ایست‌ها بگذر"),       // drift race: drift through every checkpoint before the coins run out
        new("مسابقه زمانی", "هر چه زودتر از همه ایست‌ها بگذر؛ سکه‌ها با زمان کم می‌شوند"), // time race: be quick, the coins drop with time
    ];
}
