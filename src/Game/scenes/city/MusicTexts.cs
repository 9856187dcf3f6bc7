namespace CityDrive.Game.Scenes.City;

/// <summary>The music panel's Persian texts.</summary>
public static class MusicTexts
{
    public const string TitleText = "موسیقی";                          // music
    public const string VolumeText = "صدای موسیقی";                    // music volume
    public const string AddSongText = "افزودن آهنگ";                   // add a song
    public const string AddTitleText = "آهنگ خودتان را اضافه کنید";    // add your own song
    public const string SongPlaceholder = "نام آهنگ";                  // song name
    public const string SingerPlaceholder = "نام خواننده";             // singer name
    public const string PickFileText = "انتخاب فایل";                  // choose the file
}
