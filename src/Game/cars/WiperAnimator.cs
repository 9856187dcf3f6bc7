namespace CityDrive.Game.Cars;

/// <summary>
/// A wiper's animator: while its bool "Wipe" is on the arm sweeps to and fro about its local Z axis,
/// and when it goes off the arm returns to rest.
/// </summary>
public sealed class WiperAnimator : Component
{
    public const string WipeParameter = "Wipe";

    /// <summary>Sweep angle in degrees; the sign picks the direction of the sweep.</summary>
    public float SweepAngle = 95f;
    /// <summary>Full sweeps (there and back) per second.</summary>
    public float Rate = 1.1f;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Quaternion _rest = Quaternion.Identity;
    private float _phase;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => _bools[name] = value;

    protected override void Awake() => _rest = Transform.LocalRotation;

    protected override void Update()
    {
        float dt = Context.Time.DeltaTime;
        if (GetBool(WipeParameter)) _phase = (_phase + dt * Rate) % 1f;
        // Switched off mid-sweep: finish the stroke back to rest.
        else if (_phase > 0) { _phase += dt * Rate; if (_phase >= 1f) _phase = 0f; }
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SweepAngle * Sweep * MathUtil.Deg2Rad);
    }

    /// <summary>0 at rest, 1 at the far end of the sweep.</summary>
    public float Sweep => 0.5f - 0.5f * MathF.Cos(_phase * 2f * MathF.PI);
}
