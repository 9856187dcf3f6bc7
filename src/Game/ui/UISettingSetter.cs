using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The settings panel: shows the saved settings on its controls and, on a change, writes the field, saves the
/// record and applies it through the scene's applier at once.
/// </summary>
public class UISettingSetter : Component
{
    public const float BindDelay = 0.1f, ResolutionDelay = 0.5f;

    public Toggle? BloomToggle, ColorCorrectionToggle;
    public Slider? SensetivitySlider, MusicSoundSlider, UISoundSlider, EnviromentSoundSlider, MotorSoundSlider, ResoloutionSlider, ShowDistanceSlider;
    /// <summary>The traffic control; the panel sets it from the record before binding it.</summary>
    public Slider? TrafficSlider;
    public CheckListBehavoir? ControlType;

    [NotSerialized] public Bloom_ColorCorrection? Bloom_ColorCorrection;
    [NotSerialized] public TrafficSystem? TrafficSystem;
    [NotSerialized] public ShowDistanceSetter? ShowDistanceSetter;
    [NotSerialized] public ResoloutionSetter? ResoloutionSetter;
    [NotSerialized] public MusicPlayer? MusicPlayer;
    [NotSerialized] public CarSoundController? CarSoundController;
    [NotSerialized] public UISoundSetter? UISoundSetter;
    [NotSerialized] public EnviromentSoundSetter? EnviromentSoundSetter;
    [NotSerialized] public MB_TouchPad? TouchPad;
    /// <summary>True once the handlers are bound (0.1 s after the first frame).</summary>
    [NotSerialized] public bool Bound;
    /// <summary>The object shown and hidden as the whole panel (its dimmed root).</summary>
    public SceneObject? Root;

    private Routine? _resolution;
    private float _pendingResolution;

    protected override void Start() => StartRoutine(SetUp());

    private IEnumerator<object?> SetUp()
    {
        yield return Wait.RealSeconds(BindDelay); // real time: the pause menu stops game time
        Bloom_ColorCorrection = Find<Bloom_ColorCorrection>();
        TrafficSystem = Find<TrafficSystem>();
        ShowDistanceSetter = Find<ShowDistanceSetter>();
        ResoloutionSetter = Find<ResoloutionSetter>();
        MusicPlayer = Find<MusicPlayer>();
        CarSoundController = Find<CarSoundController>();
        UISoundSetter = Find<UISoundSetter>();
        EnviromentSoundSetter = Find<EnviromentSoundSetter>();
        TouchPad = Find<MB_TouchPad>();

        // Set first, bind after: setting up the panel neither saves nor applies anything.
        var d = KsData.Data;
        BloomToggle?.SetIsOnWithoutNotify(d.Bloom);
        ColorCorrectionToggle?.SetIsOnWithoutNotify(d.ColorCorrection);
        SensetivitySlider?.SetValueWithoutNotify(d.Sensetivity);
        UISoundSlider?.SetValueWithoutNotify(d.UISound);
        EnviromentSoundSlider?.SetValueWithoutNotify(d.EnviromentSound);
        MotorSoundSlider?.SetValueWithoutNotify(d.MotorSound);
        MusicSoundSlider?.SetValueWithoutNotify(d.MusicSound);
        ResoloutionSlider?.SetValueWithoutNotify(d.Resoloution);
        ShowDistanceSlider?.SetValueWithoutNotify(d.ShowDistance);
        TrafficSlider?.SetValueWithoutNotify(d.NumberOfTrafficCars);
        ControlType?.Check(d.ContorlrType);

        BloomToggle?.OnValueChanged.AddListener(SetBloom);
        ColorCorrectionToggle?.OnValueChanged.AddListener(SetColorCorrection);
        SensetivitySlider?.OnValueChanged.AddListener(SetSensetivity);
        ControlType?.Event.AddListener(SetControlType);
        MusicSoundSlider?.OnValueChanged.AddListener(SetMusicVolume);
        UISoundSlider?.OnValueChanged.AddListener(SetUIVolume);
        EnviromentSoundSlider?.OnValueChanged.AddListener(SetEnviromentVolume);
        MotorSoundSlider?.OnValueChanged.AddListener(SetMotorSound);
        ResoloutionSlider?.OnValueChanged.AddListener(SetResoloution);
        ShowDistanceSlider?.OnValueChanged.AddListener(SetShowDistance);
        TrafficSlider?.OnValueChanged.AddListener(SetTraffic);
        Bound = true;
    }

    /// <summary>Shows the panel (the phone's settings app, the pause menu).</summary>
    public void Open() => (Root ?? SceneObject).SetActive(true);

    public void Close() => (Root ?? SceneObject).SetActive(false);

    public bool IsOpen => (Root ?? SceneObject).ActiveInHierarchy;

    private T? Find<T>() where T : Component => SceneObject.FindFirst<T>(includeInactive: true);

    // An applier missing (or gone, like a replaced car) when its setting changes is looked up once more.
    private T? Again<T>(ref T? applier) where T : Component
    {
        if (applier is null || applier.IsDestroyed) applier = Find<T>();
        return applier;
    }

    public void SetBloom(bool on)
    {
        KsData.Data.Bloom = on;
        KsData.SaveData();
        Again(ref Bloom_ColorCorrection)?.Set();
    }

    public void SetColorCorrection(bool on)
    {
        KsData.Data.ColorCorrection = on;
        KsData.SaveData();
        Again(ref Bloom_ColorCorrection)?.Set();
    }

    public void SetSensetivity(float v)
    {
        KsData.Data.Sensetivity = v;
        KsData.SaveData();
        if (Again(ref TouchPad) is { } pad) pad.Speed = v;
    }

    public void SetControlType(int i)
    {
        KsData.Data.ContorlrType = i;
        KsData.SaveData();
        // The steering mode switches now; the on-screen layout follows at the next scene start.
        CarControlSetter.Set(i);
    }

    public void SetMusicVolume(float v)
    {
        KsData.Data.MusicSound = v;
        KsData.SaveData();
        Again(ref MusicPlayer)?.SetVolume(v);
    }

    public void SetUIVolume(float v)
    {
        KsData.Data.UISound = v;
        KsData.SaveData();
        Again(ref UISoundSetter)?.SetVolume(v);
    }

    public void SetEnviromentVolume(float v)
    {
        KsData.Data.EnviromentSound = v;
        KsData.SaveData();
        Again(ref EnviromentSoundSetter)?.SetVolume(v);
    }

    public void SetMotorSound(float v)
    {
        KsData.Data.MotorSound = v;
        KsData.SaveData();
        Again(ref CarSoundController)?.SetVolume(v);
    }

    /// <summary>Only the last value of a drag is written and applied, half a second after it.</summary>
    public void SetResoloution(float v)
    {
        StopRoutine(_resolution);
        _pendingResolution = v;
        _resolution = StartRoutine(ResolutionLater());
    }

    private IEnumerator<object?> ResolutionLater()
    {
        yield return Wait.RealSeconds(ResolutionDelay);
        FlushResolution();
    }

    /// <summary>Writes, saves and applies a resolution change still waiting (the panel closing within the half second).</summary>
    public void FlushResolution()
    {
        if (_resolution is null) return;
        StopRoutine(_resolution);
        _resolution = null;
        KsData.Data.Resoloution = _pendingResolution;
        KsData.SaveData();
        ResoloutionSetter.SetResoloution(_pendingResolution);
    }

    public void SetShowDistance(float v)
    {
        KsData.Data.ShowDistance = v;
        KsData.SaveData();
        // Every camera of the scene follows the view distance (walker and follow camera alike).
        bool any = false;
        foreach (var s in SceneObject.FindAll<ShowDistanceSetter>(includeInactive: true)) { s.SetShowDistance(v); any = true; }
        if (!any) Again(ref ShowDistanceSetter)?.SetShowDistance(v);
    }

    public void SetTraffic(float v)
    {
        KsData.Data.NumberOfTrafficCars = (int)v;
        KsData.SaveData();
        Again(ref TrafficSystem)?.SetCarCount((int)v);
    }

    // Closing (or leaving the scene) while a resolution change waits still writes and applies it.
    protected override void OnDisable() => FlushResolution();
}
