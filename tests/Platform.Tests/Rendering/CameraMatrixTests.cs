/*
 * Checks the camera's oblique projection and the overriding of its view matrix and aspect ratio.
 * The oblique test sends chosen points through Clip and looks at their depth and screen position;
 * the other sets a value, changes what it would normally come from, and then resets it.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public class CameraMatrixTests
{
    // Clip coordinates of a camera-space point (+Z forward), the way the renderer feeds ProjectionMatrix.
    private static Vector4 Clip(Matrix4x4 projection, Vector3 c) => Vector4.Transform(new Vector4(c.X, c.Y, -c.Z, 1f), projection);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Oblique_projection_clips_at_the_plane_and_keeps_the_screen_mapping(bool orthographic)
    {
        using var host = Hosts.Empty();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        var n = Vector3.Normalize(new Vector3(0.2f, 0.1f, 1f));
        var onPlane = new Vector3(0, 0, 5);
        // The normal points away from the camera, so n·p + w is zero on the plane, positive beyond
        // it and negative on the camera's side, the part to be cut away.
        var plane = new Vector4(n, -Vector3.Dot(n, onPlane));
        var before = cam.ProjectionMatrix;
        var oblique = cam.CalculateObliqueMatrix(plane);

        // The cross product is perpendicular to the normal, so this half-unit offset stays on the
        // plane and tests a point off the view axis.
        var along = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY)) * 0.5f;
        var atPlane = Clip(oblique, onPlane + along);
        Assert.Equal(0f, atPlane.Z / atPlane.W, 3);

        var beyond = Clip(oblique, onPlane + n * 3f);
        Assert.InRange(beyond.Z / beyond.W, 1e-4f, 1f);

        var between = Clip(oblique, new Vector3(0, 0, 2));
        Assert.True(between.Z / between.W < 0f, "a point between the camera and the plane must be clipped");

        foreach (var p in new[] { new Vector3(1, -2, 7), new Vector3(-3, 1, 40) })
        {
            Vector4 a = Clip(before, p), b = Clip(oblique, p);
            // X, Y and W must match the plain projection, since they decide where a point lands on
            // screen; depth alone may differ.
            Assert.Equal(a.X, b.X, 4);
            Assert.Equal(a.Y, b.Y, 4);
            Assert.Equal(a.W, b.W, 4);
        }
    }

    [Fact]
    public void A_set_view_matrix_and_aspect_hold_until_reset()
    {
        using var host = Hosts.Empty();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -5);
        var fromTransform = cam.WorldToCameraMatrix;
        // With row vectors the left matrix applies first: the world is mirrored in y = 0 and then
        // viewed.
        var reflected = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, 0)) * fromTransform;
        cam.WorldToCameraMatrix = reflected;
        cam.Transform.Position = new Vector3(9, 9, 9);
        Assert.Equal(reflected, cam.WorldToCameraMatrix);
        // The mirror image of a point above the plane lands where the point itself lands in the plain view.
        Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(1, 2, 3), fromTransform),
            Vector3.Transform(new Vector3(1, -2, 3), reflected)) < 1e-4f);
        cam.ResetWorldToCameraMatrix();
        // After the reset the matrix follows the transform again, so the camera's own position
        // maps to the origin.
        Assert.Equal(new Vector3(0, 0, 0), Vector3.Transform(new Vector3(9, 9, 9), cam.WorldToCameraMatrix), new Vec3Near());

        Assert.Equal(1280f / 720f, cam.Aspect, 4);
        cam.Aspect = 2f;
        cam.TargetTexture = new RenderTexture(256, 256, 16);
        // The square target would give 1, so the value set by hand must win until ResetAspect.
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(1f, cam.Aspect);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// A constant hash, because vectors that count as equal within the tolerance must not have
        /// different hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
