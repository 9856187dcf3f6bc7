namespace CityDrive.Game;

/// <summary>
/// Moves one car part (door, window, trunk lid, hood) between its closed pose, taken at the first frame, and an open
/// pose, over several frames, raising events when a movement starts and ends and when the part opens or has closed.
/// </summary>
public class DoorBehavior : Component
{
    public enum ChangeType { Position = 0, Rotation = 1, Both = 2 }

    public ChangeType Type = ChangeType.Position;
    public Vector3 OpenPostion;
    public Quaternion OpenRotation = Quaternion.Identity;
    /// <summary>Degrees between the two rotations under which a rotation has arrived.</summary>
    public float RotationDistance = 1f;
    public float PositionDistance = 0.1f;
    public float Speed = 5f;
    public GameEvent OnStartToMovement = new();
    public GameEvent OnEndofMovement = new();
    public GameEvent OpenEvent = new();
    public GameEvent CloseEvent = new();
    public Quaternion CloseRotation = Quaternion.Identity;
    public Vector3 ClosePosition;
    public Quaternion RotationDestination = Quaternion.Identity;
    public Vector3 PositionDestination;
    public bool Open;

    private bool _closedPoseTaken;

    protected override void Start() => TakeClosedPose();

    // A kick before the first frame must not take the origin for the closed pose.
    private void TakeClosedPose()
    {
        if (_closedPoseTaken) return;
        _closedPoseTaken = true;
        ClosePosition = Transform.LocalPosition;
        CloseRotation = Transform.LocalRotation;
    }

    public void Kick() => Kick(!Open);

    public void Kick(bool open)
    {
        TakeClosedPose();
        Open = open;
        StartRoutine(Move());
    }

    /// <summary>Records the current local pose as the open pose (an authoring aid).</summary>
    public void SetOpenData()
    {
        OpenRotation = Transform.LocalRotation;
        OpenPostion = Transform.LocalPosition;
    }

    private IEnumerator<object?> Move()
    {
        if (Open) OpenEvent.Invoke();
        OnStartToMovement.Invoke();
        var t = Transform;
        switch (Type)
        {
            case ChangeType.Position:
                PositionDestination = Open ? OpenPostion : ClosePosition;
                while (Vector3.Distance(t.LocalPosition, PositionDestination) > PositionDistance)
                {
                    t.LocalPosition = Vector3.Lerp(t.LocalPosition, PositionDestination, Factor());
                    yield return null;
                }
                t.LocalPosition = PositionDestination;
                break;
            case ChangeType.Rotation:
                RotationDestination = Open ? OpenRotation : CloseRotation;
                // The angle between the rotations, so 359.5 and 0 degrees count as half a degree apart.
                while (MathUtil.Angle(t.LocalRotation, RotationDestination) > RotationDistance)
                {
                    t.LocalRotation = Quaternion.Slerp(t.LocalRotation, RotationDestination, Factor());
                    yield return null;
                }
                t.LocalRotation = RotationDestination;
                break;
            case ChangeType.Both:
                PositionDestination = Open ? OpenPostion : ClosePosition;
                RotationDestination = Open ? OpenRotation : CloseRotation;
                while (Vector3.Distance(t.LocalPosition, PositionDestination) > PositionDistance)
                {
                    t.LocalPosition = Vector3.Lerp(t.LocalPosition, PositionDestination, Factor());
                    t.LocalRotation = Quaternion.Slerp(t.LocalRotation, RotationDestination, Factor());
                    yield return Wait.EndOfFrame;
                }
                t.LocalPosition = PositionDestination;
                t.LocalRotation = RotationDestination;
                break;
        }
        OnEndofMovement.Invoke();
        if (!Open) CloseEvent.Invoke();
    }

    private float Factor() => Math.Clamp(Speed * Context.Time.DeltaTime, 0f, 1f);
}
