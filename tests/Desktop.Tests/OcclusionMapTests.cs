using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

public class OcclusionMapTests
{
    private static readonly Vector3 Eye = new(0, 2, 0);
    private static readonly Vector3 Unit = new(0.5f);
    private const float Near = 0.3f;

    // A 1280x720 view as the renderer makes it: camera space looks down +Z (a look-at view looks down -Z), GL depth.
    private static Matrix4x4 ViewProj(Vector3 eye, Vector3 target)
        => Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreateScale(1, 1, -1)
            * WorldRenderer.GlProjection(Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, Near, 1000f));

    private static Matrix4x4 Box(Vector3 centre, Vector3 size, float turnDegrees = 0)
        => Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180) * Matrix4x4.CreateTranslation(centre);

    private static OcclusionMap MapWith(Vector3 eye, Vector3 target, params Matrix4x4[] boxes)
    {
        var map = new OcclusionMap();
        map.Begin(ViewProj(eye, target), eye, 1280, 720);
        foreach (var b in boxes) map.AddBox(-Unit, Unit, b);
        return map;
    }

    [Theory]
    // A building 20 m a side, its front 50 m down the street; boxes (chunks) behind it and around it. A tile is 8 pixels,
    // about 0.013 of the distance: the margins here are a few tiles.
    [InlineData("behind it, inside its outline", -6, 1, -100, 6, 12, -90, true)]
    [InlineData("just behind its back wall", -6, 2, -74, 6, 12, -70.5, true)]
    [InlineData("behind it, peeking past its left edge", -25, 1, -100, -15, 12, -90, false)]
    [InlineData("behind it, peeking over its roof", -6, 1, -100, 6, 45, -90, false)]
    [InlineData("in front of it", -4, 1, -48, 4, 8, -45, false)]
    [InlineData("half in front of it", -4, 1, -55, 4, 8, -45, false)]
    [InlineData("reaching behind the eye", -4, 1, -100, 4, 8, 5, false)]
    public void A_box_is_hidden_only_when_a_building_surely_covers_it(string what, float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        var map = MapWith(Eye, Eye - Vector3.UnitZ, Box(new Vector3(0, 10, -60), new Vector3(20, 20, 20)));
        Assert.Equal(1, map.Occluders);
        Assert.True(map.Hidden(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)) == hidden, what);
    }

    [Fact]
    public void A_turned_building_hides_by_its_own_outline_and_front_not_by_its_bounding_box()
    {
        // Turned 45 degrees, its bounding box is wider than it: a box behind the box's corner but beside the building shows.
        var map = MapWith(Eye, Eye - Vector3.UnitZ, Box(new Vector3(0, 10, -80), new Vector3(30, 20, 30), 45));
        Assert.True(map.Hidden(new Vector3(-2, 1, -150), new Vector3(2, 10, -148)));
        Assert.False(map.Hidden(new Vector3(-50, 1, -150), new Vector3(-44, 10, -148)));

        // Seen on its corner, its front is the farther of its two front faces' planes: a box just in front of the left face
        // lies behind the right face's plane, yet shows.
        map = MapWith(Eye, Eye - Vector3.UnitZ, Box(new Vector3(0, 10, -60), new Vector3(20, 20, 20), 45));
        Assert.True(map.Hidden(new Vector3(-6, 4, -90), new Vector3(-5, 8, -89)));
        Assert.False(map.Hidden(new Vector3(-6, 4, -50.2f), new Vector3(-5, 8, -49.5f)));
    }

    [Theory]
    [InlineData("holding the eye", 0, 2, 0, 10, 10, 10)]
    [InlineData("seen from below (its underside is never drawn)", 0, 10, -40, 20, 4, 20)]
    // Cut by the near plane right in front of the eye: its front is not drawn and its inside is not either.
    [InlineData("a wall across the near plane", 0, 2, -0.3f, 10, 10, 0.4f)]
    public void A_box_that_draws_no_front_there_hides_nothing(string what, float cx, float cy, float cz, float sx, float sy, float sz)
    {
        var map = MapWith(Eye, Eye - Vector3.UnitZ, Box(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz)));
        Assert.False(map.Hidden(new Vector3(-1, 1, -41), new Vector3(1, 3, -40)), what);
        Assert.False(map.Hidden(new Vector3(-1, 1, -200), new Vector3(1, 3, -199)), what);
    }

    [Fact]
    public void A_building_beside_the_street_that_reaches_behind_the_eye_still_hides_what_is_behind_it()
    {
        var map = MapWith(Eye, Eye - Vector3.UnitZ, Box(new Vector3(13, 15, -10), new Vector3(20, 30, 60)));
        Assert.Equal(1, map.Occluders);
        Assert.True(map.Hidden(new Vector3(10, 1, -30), new Vector3(14, 8, -25)));
        Assert.False(map.Hidden(new Vector3(-4, 1, -30), new Vector3(0, 8, -25)));
    }

    /// <summary>Random streets of buildings seen from random places: every box the map calls hidden must be hidden in fact,
    /// each point of its surface that the view shows lying behind some building on the way from the eye.</summary>
    [Fact]
    public void Whatever_it_calls_hidden_is_behind_a_building_from_every_point_of_it()
    {
        var rng = new System.Random(16);
        int hiddenSeen = 0;
        for (int scene = 0; scene < 40; scene++)
        {
            var eye = new Vector3(R(-20, 20), R(1.5f, 60), R(-20, 20));
            var target = new Vector3(R(-60, 60), R(0, 10), R(-60, 60));
            if (Vector3.Distance(eye, target) < 5) continue;
            var buildings = new List<Matrix4x4>();
            for (int b = 0; b < 25; b++)
            {
                var size = new Vector3(R(5, 30), R(5, 60), R(5, 30));
                var centre = new Vector3(R(-100, 100), size.Y / 2, R(-100, 100));
                buildings.Add(Box(centre, size, rng.Next(4) == 0 ? R(0, 90) : 0));
            }
            var map = MapWith(eye, target, buildings.ToArray());
            var viewProj = ViewProj(eye, target);
            for (int c = 0; c < 60; c++)
            {
                var min = new Vector3(R(-120, 110), 0, R(-120, 110));
                var max = min + new Vector3(R(1, 12), R(1, 30), R(1, 12));
                if (!map.Hidden(min, max)) continue;
                hiddenSeen++;
                for (int s = 0; s < 200; s++)
                {
                    var p = new Vector3(R(min.X, max.X), R(min.Y, max.Y), R(min.Z, max.Z));
                    // A point on the box's surface: one coordinate pushed to a face.
                    switch (rng.Next(3))
                    {
                        case 0: p.X = rng.Next(2) == 0 ? min.X : max.X; break;
                        case 1: p.Y = rng.Next(2) == 0 ? min.Y : max.Y; break;
                        default: p.Z = rng.Next(2) == 0 ? min.Z : max.Z; break;
                    }
                    // Off the screen it is not in sight anyway.
                    var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
                    if (MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W) continue;
                    Assert.True(buildings.Any(b => Blocks(b, eye, Vector3.Normalize(target - eye), p)), $"scene {scene}: a point {p} of a hidden box is in sight from {eye}");
                }
            }
        }
        // The fixture must hide something, or it checks nothing.
        Assert.True(hiddenSeen > 20, $"only {hiddenSeen} boxes hidden");

        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    }

    /// <summary>Whether a building (the unit box placed by its transform) hides a point from the eye: the way there enters it
    /// past the near plane (nearer, the view does not draw its front).</summary>
    private static bool Blocks(Matrix4x4 building, Vector3 eye, Vector3 forward, Vector3 p)
    {
        Matrix4x4.Invert(building, out var inv);
        var a = Vector3.Transform(eye, inv);
        var d = Vector3.Transform(p, inv) - a;
        float t0 = 0, t1 = 1;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? a.X : k == 1 ? a.Y : a.Z, v = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            if (MathF.Abs(v) < 1e-9f) { if (o < -0.5f || o > 0.5f) return false; continue; }
            float ta = (-0.5f - o) / v, tb = (0.5f - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return t1 > t0 && Vector3.Dot((p - eye) * t0, forward) >= Near;
    }
}
