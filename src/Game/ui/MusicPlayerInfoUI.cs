using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The music panel: the current song and singer, play/pause, next, previous and volume; its second page names
/// a song of the player's own and picks its file.
/// </summary>
public class MusicPlayerInfoUI : Component
{
    public Slider? VolumeSlider;
    public Button? NextButton, PreviousButton;
    public Label? SingerName, SongName;
    public InputField? InputSingerName, InputMusicName;
    public SceneObject?[] PlayOrPause = new SceneObject?[2];
    public SceneObject? MusicPanel, PickMusicPanel;
    /// <summary>The object shown and hidden as the whole panel (its dimmed root).</summary>
    public SceneObject? Root;

    [NotSerialized] public MusicPlayer? Player;
    private bool _bound;

    protected override void Start() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        Player = SceneObject.FindFirst<MusicPlayer>(includeInactive: true);
        foreach (var o in PlayOrPause)
            o?.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() => Player?.Toggle());
        NextButton?.OnClick.AddListener(() => Player?.PlayNext());
        PreviousButton?.OnClick.AddListener(() => Player?.PlayPrevious());
        if (VolumeSlider is not null)
        {
            // Set first, then bind, so setting up the panel applies and saves nothing.
            VolumeSlider.SetValueWithoutNotify(KsData.Data.MusicSound);
            VolumeSlider.OnValueChanged.AddListener(OnVolume);
        }
    }

    private void OnVolume(float v)
    {
        KsData.Data.MusicSound = v;
        Player?.SetVolume(v);
        KsData.SaveData();
    }

    protected override void Update()
    {
        var track = Player?.GetCurrentTrack();
        if (SingerName is not null) SingerName.Text = track?.SingerName ?? "";
        if (SongName is not null) SongName.Text = track?.SongName ?? "";
        bool playing = Player?.IsPlaying() ?? false;
        PlayOrPause[0]?.SetActive(!playing);
        if (PlayOrPause.Length > 1) PlayOrPause[1]?.SetActive(playing);
    }

    /// <summary>Shows the panel on its first page (the car's radio button, the phone).</summary>
    public void Open()
    {
        (Root ?? SceneObject).SetActive(true);
        Bind();
        // The slider follows a volume the settings may have changed meanwhile.
        VolumeSlider?.SetValueWithoutNotify(KsData.Data.MusicSound);
        ShowPage(pick: false);
    }

    public void Close() => (Root ?? SceneObject).SetActive(false);

    public void ShowPage(bool pick)
    {
        MusicPanel?.SetActive(!pick);
        PickMusicPanel?.SetActive(pick);
    }

    /// <summary>The add button of the second page.</summary>
    public void PickSong()
    {
        string singer = InputSingerName?.Text ?? "", song = InputMusicName?.Text ?? "";
        if (singer.Length < 2 || song.Length < 2)
        {
            Notify(1, MusicTexts.EnterNamesText);
            return;
        }
        if (Player is null || !Player.PickMusic(song, singer, Picked)) Notify(1, MusicTexts.ErrorText);
    }

    // Success shows only once the track really is in the list and saved; a cancel shows nothing.
    private void Picked(MusicPlayer.PickResult result)
    {
        if (IsDestroyed) return;
        switch (result)
        {
            case MusicPlayer.PickResult.Added:
                Notify(0, MusicTexts.AddedText);
                InputSingerName?.SetTextWithoutNotify("");
                InputMusicName?.SetTextWithoutNotify("");
                ShowPage(pick: false);
                break;
            case MusicPlayer.PickResult.Failed:
                Notify(1, MusicTexts.ErrorText);
                break;
        }
    }

    private static void Notify(int type, string title) =>
        Qel_Notification.Notif(new Qel_Notification_Message(type, 2, title, "", null, null, null));
}
