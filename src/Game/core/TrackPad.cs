namespace CityDrive.Game;

/// <summary>Editor holder of two touch actions; nothing sets <see cref="Inputv"/>, so both inputs read 0.</summary>
public class TrackPad : Component
{
    /// <summary>Names of the input actions, as the controls map them.</summary>
    public string PlayerInput = "PlayerInput";
    public string TouchPosition = "TouchPosition";
    public Vector2 Inputv;

    public float HorizotalInput => Inputv.X;
    public float VerticalInput => Inputv.Y;
}
