/*
 * Fixes the rotation conventions of Quat and Transform: angles in degrees, forward along +Z, yaw
 * turning forward to +X, and Euler angles applied in the order Z, X, Y. Directions are compared by
 * distance and rotations by the size of their dot product, so rounding doesn't matter. The Quat
 * tests need no host; only the transform test opens one.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // The same rotation either sign.
    private static void Same(Quaternion a, Quaternion b) => Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f, $"{a} vs {b}");

    /// <summary>
    /// Each row holds three Euler angles, then the vector to turn, then the expected result.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]   // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]  // pitch 90: forward looks down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]   // roll 90: right turns to up
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_angles_turn_axes_the_engine_way(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Quat.Euler(x, y, z)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // A quaternion product acts from right to left, so the 50 degree roll comes first, then
        // the 30 degree pitch, then the 40 degree yaw.
        var expected = Quat.AngleAxis(40, Vec3.Up) * Quat.AngleAxis(30, Vec3.Right) * Quat.AngleAxis(50, Vec3.Forward);
        Same(expected, Quat.Euler(30, 40, 50));
    }

    /// <summary>
    /// Pitches stay short of straight up or down, with 89 and 271 one degree away, because only
    /// there does a rotation give back the same three angles.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 270, 10)]
    [InlineData(0, 0, 359)]
    [InlineData(89, 120, 60)]
    [InlineData(271, 10, 20)]
    public void ToEuler_gives_back_the_angles(float x, float y, float z)
        => Near(new Vector3(x, y, z), Quat.ToEuler(Quat.Euler(x, y, z)), 1e-2f);

    /// <summary>
    /// The tiny negative yaw must come back near 0. A plain wrap by adding 360 would land at about
    /// 360, outside the tolerance.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(0, -0.00001f, 0, 0, 0, 0)]
    public void ToEuler_wraps_into_0_to_360(float x, float y, float z, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), Quat.ToEuler(Quat.Euler(x, y, z)), 1e-2f);

    /// <summary>
    /// At a pitch of 90, yaw and roll turn about the same line, and a pitch of 120 has an equal
    /// form with a smaller pitch. The angles may therefore differ, and only the rotation is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 30, 20)]
    [InlineData(120, 10, 0)]
    public void ToEuler_round_trips_the_rotation_at_and_past_the_poles(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        Same(q, Quat.Euler(Quat.ToEuler(q)));
    }

    /// <summary>
    /// The last two rows run parallel to the default up, where a cross product with it is zero and
    /// gives no sideways axis.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Quat.LookRotation(dir);
        Near(dir, Vector3.Transform(Vec3.Forward, q));
        // Catches a result that isn't a unit quaternion.
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void LookRotation_keeps_up_upward_and_matches_yaw()
    {
        var q = Quat.LookRotation(new Vector3(1, 0, 0));
        Same(Quat.Euler(0, 90, 0), q);
        // This up is already at right angles to forward, so it must be kept exactly, tilting the
        // result 45 degrees.
        var tilted = Quat.LookRotation(new Vector3(0, 0, 1), new Vector3(1, 1, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Transform(Vec3.Up, tilted));
        // A zero direction has no heading and gives the identity.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void A_transform_forward_and_rotate_follow_the_same_conventions()
    {
        using var host = Hosts.Empty();
        var go = new GameObject("T");
        go.Transform.Rotate(0, 90, 0);
        Near(Vec3.Right, go.Transform.Forward);
        // Sets the angles outright: added to the earlier 90 degrees, the result would be 270 and
        // face left.
        go.Transform.EulerAngles = new Vector3(0, 180, 0);
        Near(Vec3.Back, go.Transform.Forward);
        Near(Vec3.Left, go.Transform.Right);
        go.Transform.LookAt(new Vector3(0, 0, 5));
        Near(Vec3.Forward, go.Transform.Forward);
    }
}
