namespace CityDrive.Game.Scenes.City.Rides;

/// <summary>The passenger job's Persian texts: notices, failure causes, panel labels and the passenger's lines.</summary>
public static class RideTexts
{
    // Floating notices.
    public const string OnPassengerHitText = "به مسافر زدید!";                     // you hit the passenger!
    public const string OnCustomizedCarText = "مسافر از ماشین شما خوشش آمد";        // the passenger liked your car
    public const string OnCarDirtyNoticetext = "ماشین کثیف است";                    // the car is dirty
    public const string OnCrashNoticetext = "تصادف کردید";                          // you crashed
    public const string OnMusicOnNoticetext = "مسافر موسیقی نمی‌خواست";             // the passenger wanted no music
    public const string OnMusicOffNoticetext = "مسافر موسیقی می‌خواست";             // the passenger wanted music
    public const string OnLateNoticetext = "دیر رسیدید";                            // you are late
    public const string OnSpeedNotice = "سرعت بیش از حد مجاز";                      // over the speed limit
    public const string OnOpenWindowNotice = "پنجره باز ماند";                      // the window stayed open
    public const string OnNotOpenWindowNotice = "پنجره را باز نکردید";              // you did not open the window

    // Failure causes.
    public const string OnTimeFailedString = "زمان سفر به پایان رسید";              // the ride's time ran out
    public const string OnPassengerUnpleasedString = "مسافر از سفر ناراضی بود";      // the passenger was unhappy with the ride
    public const string OnPassengerFailedString = "با مسافر برخورد کردید";           // you hit the passenger
    public const string OnCancellTheTravelString = "سفر لغو شد";                    // the ride was cancelled

    // Panels and HUD.
    public const string ResultTitle = "سفر با موفقیت انجام شد";                     // ride completed
    public const string LevelPayLabel = "کرایه‌ی سفر";                              // the fare
    public const string RatingPayLabel = "پاداش امتیاز راننده";                     // driver-rating bonus
    public const string MaveloPayLabel = "پاداش سفر ویژه";                          // premium-ride bonus
    public const string TotalPayLabel = "مجموع";                                    // total
    public const string FailedTitle = "سفر ناموفق بود";                             // the ride failed
    public const string NoLimitText = "بدون محدودیت";                               // no limit
    public const string SpeedUnit = "کیلومتر بر ساعت";                              // km per hour
    public const string PickupLabel = "مسافر";                                      // passenger
    public const string DestinationLabel = "مقصد";                                  // destination

    // The passenger's lines.
    public static readonly string[] NiceCar = ["چه ماشین قشنگی دارید!", "به به، ماشینتان حرف ندارد.", "معلوم است به ماشینتان خیلی می‌رسید."];
    public static readonly string[] OnTheRushFirst = ["سلام، خیلی عجله دارم، لطفا سریع بروید!", "سلام، دیرم شده، تند برانید لطفا.", "سلام، لطفا زودتر برسانیدم، کار واجب دارم."];
    public static readonly string[] FirstNormal = ["سلام، وقت بخیر. لطفا آرام برانید.", "سلام، عجله‌ای نیست، با احتیاط برانید.", "سلام، ممنون که آمدید. آهسته بروید لطفا."];
    public static readonly string[] OnSpeed = ["آقای راننده، یواش‌تر!", "چرا این‌قدر تند می‌روید؟ می‌ترسم!", "لطفا سرعتتان را کم کنید."];
    public static readonly string[] OnCrash = ["وای! مواظب باشید!", "چه کار می‌کنید؟ نزدیک بود بمیریم!", "حواستان کجاست؟ تصادف کردیم!"];
    public static readonly string[] TurnMusicOn1 = ["می‌شود یک آهنگ بگذارید؟", "ساکت است، کمی موسیقی پخش کنید لطفا."];
    public static readonly string[] TurnMusicOn2 = ["گفتم آهنگ بگذارید، چرا گوش نمی‌دهید؟", "هنوز خبری از موسیقی نیست!"];
    public static readonly string[] TurnMusicOff1 = ["لطفا موسیقی را خاموش کنید.", "سرم درد می‌کند، آهنگ را قطع کنید لطفا."];
    public static readonly string[] TurnMusicOff2 = ["گفتم موسیقی را خاموش کنید!", "هنوز آهنگ پخش می‌شود، اذیت می‌شوم."];
    public static readonly string[] OpenWindow1 = ["هوا خیلی گرم است، پنجره را باز کنید لطفا.", "می‌شود یک پنجره را باز کنید؟"];
    public static readonly string[] OpenWindow2 = ["گفتم پنجره را باز کنید، دارم خفه می‌شوم!", "هنوز پنجره بسته است!"];
    public static readonly string[] CloseWindow1 = ["سردم است، پنجره را ببندید لطفا.", "می‌شود پنجره را ببندید؟ باد می‌آید."];
    public static readonly string[] CloseWindow2 = ["گفتم پنجره را ببندید!", "هنوز پنجره باز است، سرما خوردم."];
    public static readonly string[] OnPickupLate = ["چقدر دیر آمدید!", "باز هم دیر کردید، خیلی منتظر ماندم.", "همیشه همین‌قدر دیر می‌آیید؟"];
    public static readonly string[] OnDestinationLate = ["دیرم شد! چرا این‌قدر طولش دادید؟", "دیگر به کارم نمی‌رسم!", "خیلی دیر شد، عجله کنید!"];
    public static readonly string[] OnCarDirty = ["چقدر ماشینتان کثیف است!", "ماشین را نمی‌شویید؟ همه جا خاک است.", "لباسم کثیف شد، این چه ماشینی است؟"];
    public static readonly string[] Thank = ["ممنون، خیلی بهتر شد.", "دستتان درد نکند.", "مرسی، لطف کردید."];
}
