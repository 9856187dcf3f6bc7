using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The in-game phone: its home screen opens one app page at a time, it keeps the wallpaper choice for the
/// scene, and it repairs the car-definition car under a screen fade. It opens over a dimmed screen and slides
/// away when closed; closing it switches its pages off.
/// </summary>
public class Phone : Component
{
    public SceneObject[] Apps = [];
    public Sprite[] WallPapers = [];
    public Image? MainWallPaperImage;
    public Image? WallPaperAppImage;
    public int CurrentWallPaperShowIndex;
    public int CurrentWallPaper;

    /// <summary>The dim and the phone body, shown while the phone is open.</summary>
    public SceneObject? Root;
    /// <summary>The sliding phone body.</summary>
    public UIMovement? Body;
    /// <summary>The key that opens and closes the phone.</summary>
    public Key ToggleKey = Key.P;

    private bool _bound;

    public bool IsOpen => Root is { ActiveSelf: true } && Body is { Open: true };

    protected override void Start() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (Body is not null)
        {
            Body.OnClose.AddListener(() => Root?.SetActive(false));
            if (Body.GetComponentInParent<EscapeCloses>(includeInactive: true) is { } back) back.OnBack.AddListener(Close);
        }
    }

    protected override void Update()
    {
        if (!Context.Input.GetKeyDown(ToggleKey) || UISystem.Of(Context).KeyboardCaptured) return;
        if (IsOpen) Close(); else Open();
    }

    public void Open()
    {
        if (Root is null || Body is null) return;
        Bind();
        // The scene's registry blanks pictures its atlas lacks at its start; the phone puts its own back.
        if (MainWallPaperImage is { Sprite: null } && WallPapers.Length > 0) MainWallPaperImage.Sprite = WallPapers[CurrentWallPaper];
        Root.SetActive(true);
        OpenApp(0);
        Body.ChangePos(true);
    }

    public void Close()
    {
        if (Body is null || Root is not { ActiveSelf: true }) return;
        Body.ChangePos(false);
    }

    public void Toggle() { if (IsOpen) Close(); else Open(); }

    public void OpenApp(int i)
    {
        foreach (var app in Apps) app.SetActive(false);
        if (i >= 0 && i < Apps.Length) Apps[i].SetActive(true);
    }

    public void InstantiateWallpaper()
    {
        if (WallPaperAppImage is not null && WallPapers.Length > 0) WallPaperAppImage.Sprite = WallPapers[CurrentWallPaperShowIndex];
    }

    public void PreviosWallPaper()
    {
        if (WallPapers.Length == 0) return;
        CurrentWallPaperShowIndex = CurrentWallPaperShowIndex + 1 >= WallPapers.Length ? 0 : CurrentWallPaperShowIndex + 1;
        InstantiateWallpaper();
    }

    public void NextWallPaper()
    {
        if (WallPapers.Length == 0) return;
        CurrentWallPaperShowIndex = CurrentWallPaperShowIndex - 1 < 0 ? WallPapers.Length - 1 : CurrentWallPaperShowIndex - 1;
        InstantiateWallpaper();
    }

    public void SmoothingCar()
    {
        var fader = SceneObject.FindFirst<ScreenFader>(includeInactive: true);
        if (fader is null) { Log.Warning("[Phone] no screen fader in the scene; the car is not repaired"); return; }
        fader.StartFade(() =>
        {
            var controller = SceneObject.FindFirst<Spawner>()?.GetComponent<Engine.Vehicles.VehicleController>();
            if (controller is not null) { controller.Repair(); return; }
            // In the city the player's own car is the one the hints send here to repair: its body and its engine.
            var health = SceneObject.FindFirst<CarHealthControl>();
            if (health is null) { Log.Info("[Phone] no car in the scene; nothing to repair"); return; }
            health.GetComponent<Engine.Vehicles.VehicleController>()?.Repair();
            health.FixFullEngine();
        });
    }

    public void SetMainWallPaper()
    {
        if (WallPapers.Length == 0) return;
        CurrentWallPaper = CurrentWallPaperShowIndex;
        if (MainWallPaperImage is not null) MainWallPaperImage.Sprite = WallPapers[CurrentWallPaper];
    }
}
