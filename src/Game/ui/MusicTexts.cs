namespace CityDrive.Game;

/// <summary>The music panel's and the music player's Persian texts.</summary>
public static class MusicTexts
{
    public const string TitleText = "موسیقی";                          // music
    public const string VolumeText = "صدای موسیقی";                    // music volume
    public const string AddSongText = "افزودن آهنگ";                   // add a song
    public const string AddTitleText = "آهنگ خودتان را اضافه کنید";    // add your own song
    public const string SongPlaceholder = "نام آهنگ";                  // song name
    public const string SingerPlaceholder = "نام خواننده";             // singer name
    public const string PickFileText = "انتخاب فایل";                  // choose the file

    // The add-a-song popups.
    public const string EnterNamesText = "نام آهنگ و خواننده را وارد نمایید";   // enter the song and singer name
    public const string AddedText = "آهنگ با موفقیت اضافه شد";                  // song added successfully
    public const string ErrorText = "خطایی پیش آمده مجدد تلاش نمایید";          // an error occurred, try again
}
