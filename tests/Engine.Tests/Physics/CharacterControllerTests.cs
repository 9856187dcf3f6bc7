/*
 * Walks a character controller against simple boxes and checks where it ends up. Walk supplies
 * gravity itself, calling Move and then stepping the engine each frame, because the fall speed
 * depends on IsGrounded from the previous move. The tests then compare the final position with the
 * faces and tops of the boxes.
 */
using CityDrive.Engine.Physics;
using CityDrive.TestSupport;
using static CityDrive.Engine.Tests.Physics.PhysicsTestKit;

namespace CityDrive.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Walker(Vector3 at)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        return o.AddComponent<CharacterController>();
    }

    /// <summary>Walks the walker each frame with gravity, as a walking player would.</summary>
    private static void Walk(TestEngine t, CharacterController cc, Vector3 velocity, int frames)
    {
        float fall = 0;
        for (int i = 0; i < frames; i++)
        {
            // On the ground a small downward speed keeps the walker pressed against it, so contact
            // is found again on the next move. In the air the speed builds up frame by frame.
            fall = cc.IsGrounded ? -1f : fall - 9.81f * TestEngine.Frame;
            cc.Move((velocity + new Vector3(0, fall, 0)) * TestEngine.Frame);
            t.Step();
        }
    }

    [Fact]
    public void WalkerSlidesAlongAWallAndNeverPassesThroughIt()
    {
        using var t = new TestEngine();
        Ground();
        Box("wall", new Vector3(0, 1.5f, 5), new Vector3(40, 3, 0.5f), dynamic: false);
        var cc = Walker(new Vector3(0, 0.05f, 0));
        // Into the wall at 45 degrees: it keeps going along it.
        Walk(t, cc, new Vector3(3, 0, 3), 240);
        var p = cc.Transform.Position;
        // The wall is centred at 5 and 0.5 thick, so its near face is at 4.75. The walker's centre
        // must stay one radius short of that, with 0.05 of tolerance.
        Assert.True(p.Z < 5f - 0.25f - cc.Radius + 0.05f, $"stays on its side of the wall, z={p.Z}");
        Assert.True(p.Z > 4f, "reached the wall");
        Assert.True(p.X > 8f, $"slid along the wall, x={p.X}");
        Assert.True(cc.IsGrounded);
        Assert.InRange(p.Y, -0.05f, 0.1f);

        // Straight at it and fast: still on this side.
        Walk(t, cc, new Vector3(0, 0, 30), 60);
        Assert.True(cc.Transform.Position.Z < 5f - 0.25f - cc.Radius + 0.05f);
    }

    [Fact]
    public void WalkerClimbsAStepButNotAWall()
    {
        using var t = new TestEngine();
        Ground();
        // The kerb's top is at 0.1 + 0.1 = 0.2 and the ledge's at 0.4 + 0.4 = 0.8. Both begin at z
        // = 3, so only the height differs for the walker.
        Box("kerb", new Vector3(0, 0.1f, 5), new Vector3(10, 0.2f, 4), dynamic: false);
        Box("ledge", new Vector3(10, 0.4f, 5), new Vector3(4, 0.8f, 4), dynamic: false);
        var cc = Walker(new Vector3(0, 0.05f, 0));
        Walk(t, cc, new Vector3(0, 0, 3), 120);
        Assert.True(cc.Transform.Position.Z > 4f, $"walked onto the kerb {cc.Transform.Position}");
        Assert.InRange(cc.Transform.Position.Y, 0.15f, 0.3f);

        var cc2 = Walker(new Vector3(10, 0.05f, 0));
        Walk(t, cc2, new Vector3(0, 0, 3), 120);
        Assert.True(cc2.Transform.Position.Z < 3.2f, "the ledge is higher than a step");
        Assert.InRange(cc2.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void WalkerFallsToTheGroundAndLandsGrounded()
    {
        using var t = new TestEngine();
        Ground();
        var cc = Walker(new Vector3(0, 3, 0));
        // A free fall from 3 takes about 0.8 seconds, well within these 120 frames.
        Walk(t, cc, Vector3.Zero, 120);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -0.05f, 0.1f);
    }
}
