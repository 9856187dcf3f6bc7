namespace CityDrive.Game;

/// <summary>
/// The passenger figure's animator: its bool "Sitting" bends the legs forward at the hips and down at the knees,
/// easing between standing and sitting.
/// </summary>
public sealed class TravelerAnimator : Component
{
    public const string SittingParameter = "Sitting";

    public Transform? LeftThigh, RightThigh, LeftShin, RightShin;
    /// <summary>Share of the pose change per second.</summary>
    public float Rate = 3f;
    /// <summary>Height of the seated figure's head above its hips, and the name of a car's roof lining.</summary>
    public float SeatedHeight = 0.96f;
    public string RoofName = "Headliner";

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private float _sit;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>0 standing, 1 seated.</summary>
    public float Pose => _sit;

    // Cars' rear benches leave different headroom; a seated passenger shrinks to keep the head under the roof.
    private void FitUnderRoof()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        if (root == Transform || root.FindDeep(RoofName) is not { } roof) return;
        float headroom = roof.Position.Y - Transform.Position.Y - 0.04f;
        Transform.LocalScale = Vector3.One * Math.Clamp(headroom / SeatedHeight, 0.55f, 1f);
    }

    protected override void Update()
    {
        float target = GetBool(SittingParameter) ? 1f : 0f;
        if (_sit == target) return;
        if (target == 1f && _sit == 0f) FitUnderRoof();
        _sit = Math.Clamp(_sit + MathF.Sign(target - _sit) * Rate * Context.Time.DeltaTime, 0f, 1f);
        var hip = MathUtil.Euler(-90 * _sit, 0, 0);
        var knee = MathUtil.Euler(90 * _sit, 0, 0);
        if (LeftThigh is not null) LeftThigh.LocalRotation = hip;
        if (RightThigh is not null) RightThigh.LocalRotation = hip;
        if (LeftShin is not null) LeftShin.LocalRotation = knee;
        if (RightShin is not null) RightShin.LocalRotation = knee;
    }
}
