using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Shows whether the scene's car engine is off, starting or running: the colour of a face and, when given, the
/// sprite of an icon (the start button shows what a press will do).
/// </summary>
public class EngineStateShower : Component
{
    public enum State { Off, Starting, Running }

    public Image? Face;
    public Color OffColor, StartingColor, RunningColor;
    /// <summary>Shown while the engine is off: what stopped it and what to do (a broken or empty car, or just off).</summary>
    public SceneObject? Hint;
    public Label? HintText;

    private CarHealthControl? _health;
    private State? _shown;
    private int _lookAgain;

    public State Current => _health switch
    {
        null => State.Off,
        { Starting: true } => State.Starting,
        { EngineRunning: true } => State.Running,
        _ => State.Off,
    };

    private string? _hintShown;

    protected override void OnEnable() { _shown = null; _hintShown = null; }

    /// <summary>What the hint says for the car's state; null while the engine runs or starts.</summary>
    public static string? HintFor(CarHealthControl? health) => health switch
    {
        null or { Starting: true } or { EngineRunning: true } => null,
        { CurrentHealth: <= 0f } => VehicleTexts.EngineBrokenHint,
        { CurrentFuel: <= 0f } => VehicleTexts.EngineEmptyHint,
        var h when h.CurrentHealth <= h.CriticalHealth => VehicleTexts.EngineCriticalHint,
        _ => VehicleTexts.EngineOffHint,
    };

    protected override void Update()
    {
        // The car may come after the HUD, or be swapped; looking it up is a scene walk, so not every frame.
        if (_health is null || _health.IsDestroyed)
        {
            _health = null;
            if (--_lookAgain > 0) return;
            _lookAgain = 20;
            _health = SceneObject.FindFirst<CarHealthControl>();
        }
        var hint = HintFor(_health);
        if (!ReferenceEquals(hint, _hintShown))
        {
            _hintShown = hint;
            if (hint is not null && HintText is not null) HintText.Text = hint;
            Hint?.SetActive(hint is not null);
        }
        var state = Current;
        if (state == _shown) return;
        _shown = state;
        if (Face is not null) Face.Color = state switch { State.Running => RunningColor, State.Starting => StartingColor, _ => OffColor };
    }
}
