namespace CityDrive.Game.Scenes.City;

/// <summary>The settings and pause panels' Persian texts.</summary>
public static class SettingsTexts
{
    public const string TitleText = "تنظیمات";                        // settings
    public const string DayNightText = "روز و شب";                    // day and night
    public const string DayText = "روز";                              // day
    public const string NightText = "شب";                             // night
    public const string BloomText = "درخشش نور";                      // bloom
    public const string ColorCorrectionText = "اصلاح رنگ";            // colour correction
    public const string ResolutionText = "کیفیت تصویر";               // picture quality
    public const string ShowDistanceText = "فاصله دید";               // view distance
    public const string TrafficText = "تعداد ماشین‌های خیابان";        // cars in the streets
    public const string MusicText = "صدای موسیقی";                    // music volume
    public const string UISoundText = "صدای دکمه‌ها";                  // button sounds
    public const string AmbientText = "صدای محیط";                    // ambient sound
    public const string MotorText = "صدای موتور";                     // engine sound
    public const string SensitivityText = "حساسیت نگاه";              // look sensitivity
    public const string ControlTypeText = "نوع کنترل";                // control type
    public const string WheelText = "فرمان";                          // steering wheel
    public const string ButtonsText = "دکمه";                         // buttons
    public const string ControlNoteText = "چیدمان کنترل از ورود بعدی به شهر"; // the layout changes from the next city load
    public const string GraphicsHead = "تصویر";                       // picture
    public const string SoundHead = "صدا و کنترل";                    // sound and controls
    public const string PauseTitle = "توقف بازی";                     // game paused
    public const string ResumeText = "ادامه";                         // resume
}
