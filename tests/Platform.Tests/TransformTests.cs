/*
 * Pins down the conventions for rotations, parenting and angles: forward is +Z, positive yaw turns
 * it towards +X and positive pitch turns it down. Transform tests create objects inside a
 * TestWorld, while the Euler round trip and the angle helpers are plain arithmetic without one.
 * Positions and directions are compared by distance, because rotations leave small rounding
 * errors.
 */
using System.Numerics;
using Platform;
using Xunit;

namespace Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// Exact equality would fail on rotated vectors, so a distance below 0.0001 passes, and the
    /// label tells which of several checks in a test failed.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(-45, 0, 0, 0, 0.70710677f, 0.70710677f)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardAsTheConventionsSay(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestWorld();
        var go = new GameObject("g");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward, "forward");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    [InlineData(80, 270, 0)]
    [InlineData(0, 0, 200)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        // Different Euler triples can describe the same rotation, so the angle between the two
        // rotations is compared and not the three numbers.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.05f, $"({x}, {y}, {z}) read back as {e}");
    }

    [Fact]
    public void ChildFollowsParentAndKeepsItsWorldPlacementWhenReparented()
    {
        using var t = new TestWorld();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the 90 degree yaw to
        // (2, 0, 0) and added to the parent's 10, which gives 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position, "child world position");
        Near(new Vector3(1, 0, 0), child.Transform.Forward, "child forward");

        var other = new GameObject("o");
        // Keeping the world placement means that the local values are worked out anew. The new
        // parent is at the origin without rotation or scale, so local and world position are both
        // (12, 0, 0).
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position, "position kept on reparent");
        Near(new Vector3(1, 0, 0), child.Transform.Forward, "rotation kept on reparent");
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition, "local position under an identity parent");
    }

    [Fact]
    public void LookAtAndRotateAroundPlaceTheObject()
    {
        using var t = new TestWorld();
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(0, 0, -5);
        go.Transform.LookAt(Vector3.Zero);
        Near(Vector3.UnitZ, go.Transform.Forward, "look-at forward");

        // A yaw of 90 degrees takes -Z to -X, so (0, 0, -5) moves to (-5, 0, 0). The object's own
        // rotation turns along with it, which keeps it facing the pivot.
        go.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(-5, 0, 0), go.Transform.Position, "rotated position");
        Near(Vector3.UnitX, go.Transform.Forward, "still facing the pivot");
    }

    /// <summary>
    /// The zero vector has no direction, and without its special case the division by its length
    /// would give NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]   // a zero vector gives 0
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    public void AngleBetweenVectorsIsInDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, Vectors.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    /// <summary>
    /// The result is the signed turn from the first angle to the second: 350 - 10 = 340 becomes
    /// -20. A half turn comes back as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    public void DeltaAngleIsTheShortWayRound(float from, float to, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);
}
