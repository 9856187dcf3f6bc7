namespace CityDrive.Game.World.City;

/// <summary>The stand a garage or showroom car sits on: dragging, the arrow keys or a slow idle spin turn it.</summary>
public class CarTurntable : Component
{
    /// <summary>Degrees per pixel of horizontal drag.</summary>
    public float DragSpeed = 0.35f;
    public float KeySpeed = 90f;
    /// <summary>Turn when nobody touches it, in degrees per second.</summary>
    public float IdleSpeed = 8f;
    public float Yaw;

    public void Turn(float degrees)
    {
        Yaw = MathUtil.Wrap360(Yaw + degrees);
        Transform.LocalRotation = MathUtil.Euler(0, Yaw, 0);
    }

    protected override void Update()
    {
        var input = Context.Input;
        float dt = Context.Time.DeltaTime;
        float turn = 0;
        if (input.GetMouseButton(0)) turn -= input.MouseDelta.X * DragSpeed;
        if (input.GetKey(Key.Left)) turn -= KeySpeed * dt;
        if (input.GetKey(Key.Right)) turn += KeySpeed * dt;
        if (turn == 0 && !input.GetMouseButton(0)) turn = IdleSpeed * dt;
        Turn(turn);
    }
}
