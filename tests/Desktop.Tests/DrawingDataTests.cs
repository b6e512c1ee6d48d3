/*
 * Checks, without drawing anything, the numbers the renderer and the sound synthesiser work from:
 * mesh data, projections, fog and size limits, text lines, samples, scene entries and sky cover.
 * The tests share no state: each builds its own input, and those that need cameras or scenes
 * create a GameHost first and dispose it at the end. Expected values come from a second, simpler
 * calculation, such as a dictionary, a ray through the inverse projection or a plain list of
 * triangles, or are worked out by hand. Random input has a fixed seed, so a failure repeats.
 */
using System.Numerics;
using Desktop.Audio;
using Desktop.Rendering;
using Platform;

namespace Desktop.Tests;

/// <summary>
/// Covers the pure calculations one at a time; cases that need a Camera take it from a GameObject
/// made after the host.
/// </summary>
public class DrawingDataTests
{
    /// <summary>
    /// The size check allows 0.0001 past half a unit for rounding. Facing is read from the winding:
    /// the cross product of two edges must point the same way as the triangle's centre seen from
    /// the origin, which holds only because these shapes are convex and centred there.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    public void Closed_primitives_span_one_unit_and_face_outwards(PrimitiveType type)
    {
        var d = PrimitiveMeshes.Build(type);
        Assert.True(d.Indices.Length > 0 && d.Indices.Length % 3 == 0);
        foreach (var p in d.Positions) Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p}");
        foreach (var n in d.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int i = 0; i < d.Indices.Length; i += 3)
        {
            Vector3 a = d.Positions[d.Indices[i]], b = d.Positions[d.Indices[i + 1]], c = d.Positions[d.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with two corners in one place has no direction, so its cross product is
            // close to zero and the facing test would mean nothing.
            if (face.LengthSquared() < 1e-10f) continue; // the poles of spheres
            // Convex shapes around the origin: the face must point away from the centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// Both shapes are flat, so the first triangle's winding speaks for the whole. The quad must
    /// face -Z, towards a viewer who stands on that side and looks along +Z.
    /// </summary>
    [Fact]
    public void Plane_faces_up_and_quad_faces_a_camera_looking_down_z()
    {
        static Vector3 Face(MeshData d) => Vector3.Normalize(Vector3.Cross(d.Positions[d.Indices[1]] - d.Positions[d.Indices[0]], d.Positions[d.Indices[2]] - d.Positions[d.Indices[0]]));
        Assert.Equal(Vector3.UnitY, Face(PrimitiveMeshes.Build(PrimitiveType.Plane)));
        Assert.Equal(-Vector3.UnitZ, Face(PrimitiveMeshes.Build(PrimitiveType.Quad)));
    }

    [Fact]
    public void Meshes_made_in_code_get_normals_and_lose_bad_indices()
    {
        // The second triangle names vertex 9 of a mesh that has three, so it must go as a whole
        // while the first stays. For the first, UnitY cross UnitX gives -Z, which is the normal
        // expected at all three vertices. No UVs are given, yet one per vertex must come out.
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, Triangles = new[] { 0, 1, 2, 0, 1, 9 } };
        var d = MeshData.FromMesh(m);
        Assert.Equal(new[] { 0, 1, 2 }, d.Indices);
        Assert.All(d.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(3, d.UVs.Length);
    }

    [Fact]
    public void A_mesh_past_the_16_bit_limit_splits_into_parts_that_keep_every_triangle()
    {
        // 30,000 separate triangles: 90,000 vertices, more than one index buffer can reach.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Triangle i starts at x = i, so the x of its first corner serves as its number after the
        // split. Whole numbers this small are exact in a float.
        for (int i = 0; i < 30000; i++)
        {
            var o = new Vector3(i, 0, 0);
            verts.Add(o); verts.Add(o + Vector3.UnitY); verts.Add(o + Vector3.UnitX);
            tris.Add(3 * i); tris.Add(3 * i + 1); tris.Add(3 * i + 2);
        }
        var d = MeshData.FromMesh(new Mesh { Vertices = verts.ToArray(), Triangles = tris.ToArray() });
        var parts = d.Split(GpuResources.MaxVertices);
        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.VertexCount <= GpuResources.MaxVertices));
        Assert.Equal(d.Indices.Length, parts.Sum(p => p.Indices.Length));
        // Each part has its own positions and its indices count from that part's start, so corners
        // are looked up part by part. Reading 0 to 29999 in order shows that no triangle was lost,
        // doubled, moved or joined to the wrong vertices.
        var firstCorners = parts.SelectMany(p => Enumerable.Range(0, p.Indices.Length / 3).Select(t => p.Positions[p.Indices[3 * t]].X)).ToArray();
        Assert.Equal(Enumerable.Range(0, 30000).Select(i => (float)i), firstCorners);
    }

    /// <summary>
    /// Cube and quad have one normal across each face; sphere and cylinder have sides whose normals
    /// stand for a curve, so they must not be taken for flat.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, true)]
    [InlineData(PrimitiveType.Quad, true)]
    [InlineData(PrimitiveType.Sphere, false)]
    [InlineData(PrimitiveType.Cylinder, false)]
    public void Flat_faced_shapes_are_told_from_round_ones(PrimitiveType type, bool flat)
        => Assert.Equal(flat, PrimitiveMeshes.Build(type).IsFlat);

    [Fact]
    public void Projection_puts_screen_right_at_plus_x_and_near_far_at_gl_depth()
    {
        using var host = new GameHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.NearClipPlane = 1; cam.FarClipPlane = 100;
        // The points below are in camera space with +Z ahead. After division by W, depth must run
        // from -1 at the near plane (z = 1) to 1 at the far plane (z = 100), the range OpenGL
        // clips to, rather than the 0 to 1 that System.Numerics projections give.
        var p = WorldRenderer.GlProjection(cam);
        static Vector3 Ndc(Vector4 v) => new(v.X / v.W, v.Y / v.W, v.Z / v.W);
        var right = Ndc(Vector4.Transform(new Vector4(1, 0, 10, 1), p));
        var up = Ndc(Vector4.Transform(new Vector4(0, 1, 10, 1), p));
        Assert.True(right.X > 0 && up.Y > 0);
        Assert.Equal(-1f, Ndc(Vector4.Transform(new Vector4(0, 0, 1, 1), p)).Z, 3);
        Assert.Equal(1f, Ndc(Vector4.Transform(new Vector4(0, 0, 100, 1), p)).Z, 3);
    }

    /// <summary>
    /// Without fog, or with a density of zero, nothing is ever hidden, so the distance is infinite.
    /// Linear fog is complete at its end, 300. For exponential fog at density 0.01, exp(-5.55) is
    /// about 0.0039, just under 1/255, which gives 555; the squared form needs only the root of
    /// 5.55, about 2.36, hence 236.
    /// </summary>
    [Theory]
    [InlineData(false, FogMode.Linear, 0.01f, float.PositiveInfinity)]
    [InlineData(true, FogMode.Linear, 0.01f, 300f)]
    [InlineData(true, FogMode.Exponential, 0.01f, 555f)]
    [InlineData(true, FogMode.ExponentialSquared, 0.01f, 236f)]
    [InlineData(true, FogMode.Exponential, 0f, float.PositiveInfinity)]
    public void Nothing_is_skipped_before_the_fog_hides_it(bool fog, FogMode mode, float density, float expected)
    {
        var s = new RenderSettings { Fog = fog, FogMode = mode, FogDensity = density, FogStartDistance = 30, FogEndDistance = 300 };
        float d = WorldRenderer.FogOpaqueDistance(s);
        Assert.Equal(expected, d, 0.5f);
        // The leftover is worked out from the fog formula itself, so a wrong expected distance in
        // the table would be caught here. Linear fog is left out because it has a definite end.
        if (fog && float.IsFinite(d) && mode != FogMode.Linear)
        {
            // What is left of an object's colour there: less than one step of 8-bit colour.
            float kept = mode == FogMode.Exponential ? MathF.Exp(-density * d) : MathF.Exp(-(density * d) * (density * d));
            Assert.True(kept < 1f / 255f + 1e-4f, $"{kept}");
        }
    }

    // A 1 m cube in a 720-pixel view (60 degrees): about 540 / distance pixels in radius; the map's view is 8 pixels a metre.
    [Theory]
    [InlineData(false, 1f, 100f, true)]
    [InlineData(false, 1f, 40f, false)]
    [InlineData(false, 0.2f, 15f, true)]
    [InlineData(false, 4f, 1f, false)] // the eye inside the box
    [InlineData(true, 1f, 5f, true)]
    [InlineData(true, 4f, 500f, false)]
    public void Round_parts_go_coarse_only_where_they_are_drawn_small(bool orthographic, float size, float distance, bool small)
    {
        using var host = new GameHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 45f;
        var centre = new Vector3(0, 0, distance);
        var half = new Vector3(size / 2);
        // In perspective 720 rows at 60 degrees give about 624 pixels for a metre at distance 1,
        // times the cube's half diagonal of 0.866. That is 5.4 pixels at 100 m (small), 13.5 at 40
        // m (not), and 7.2 for the 0.2 m cube at 15 m (small). The orthographic view has 720 / 90
        // = 8 pixels a metre whatever the distance, so the 4 m box stays large even at 500.
        Assert.Equal(small, WorldRenderer.DrawnSmall(Vector3.Zero, centre - half, centre + half, WorldRenderer.PixelsPerMetre(cam, 720)));
    }

    // The minimap's picture is shown a tile at a time: each tile's corners must go back to the ground they show.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void A_point_of_the_picture_goes_back_to_the_ground_it_shows(float turn)
    {
        // The pitch is applied first and turns the view from +Z to straight down; the turn about Y
        // then spins the picture. Inverting the camera's placement gives the world-to-camera
        // matrix.
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Matrix4x4.Invert(view * Matrix4x4.CreateTranslation(30, 100, -20), out var toCamera);
        var viewProj = toCamera * WorldRenderer.GlProjection(Matrix4x4.CreateOrthographic(400, 400, 0.1f, 200f));
        // The ground is 400 m square and centred under the camera at (30, -20), the same size as
        // the orthographic view, so its corners land on the picture's corners at each quarter
        // turn.
        Vector3 min = new(-170, 0, -220), max = new(230, 0, 180);
        Vector2[] uv =
        [
            WorldRenderer.UvOf(new Vector3(min.X, 0, min.Z), viewProj), WorldRenderer.UvOf(new Vector3(max.X, 0, min.Z), viewProj),
            WorldRenderer.UvOf(new Vector3(max.X, 0, max.Z), viewProj), WorldRenderer.UvOf(new Vector3(min.X, 0, max.Z), viewProj),
        ];
        // GroundOf needs the four UVs in the order used above, round the rectangle from min to max
        // and back. Projecting its answer again must return the starting point, which catches
        // swapped or mirrored axes in the turned views.
        foreach (var p in new[] { new Vector2(0.25f, 0.5f), new Vector2(0.875f, 0.125f), new Vector2(1, 1) })
        {
            var ground = WorldRenderer.GroundOf(uv, min, max, p);
            Assert.Equal(p, WorldRenderer.UvOf(ground, viewProj), new Near2(1e-4f));
        }
    }

    /// <summary>
    /// Compares by distance, because a round trip through matrices does not return exactly the same
    /// floats.
    /// </summary>
    private sealed class Near2(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// Two points within eps of each other must not have different hash codes, so all share
        /// one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Frustum_keeps_what_is_ahead_and_drops_what_is_behind()
    {
        using var host = new GameHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // The camera keeps its starting place at the origin, looking along +Z. The boxes lie 10 m
        // ahead, 10 m behind, and 10 m ahead but 500 m to the side; the last one shows that the
        // side planes are tested as well as the near one.
        var f = new Frustum(cam.WorldToCameraMatrix * WorldRenderer.GlProjection(cam));
        Assert.True(f.Intersects(new Vector3(-1, -1, 9), new Vector3(1, 1, 11)));
        Assert.False(f.Intersects(new Vector3(-1, -1, -11), new Vector3(1, 1, -9)));
        Assert.False(f.Intersects(new Vector3(500, -1, 9), new Vector3(502, 1, 11)));
    }

    [Fact]
    public void The_corner_table_finds_what_a_dictionary_would_through_growth_and_clears()
    {
        // Corners repeat (shared between faces), 0 and -0 are one position, and clears start a new chunk.
        using var table = new CornerTable();
        // A plain dictionary gives the right answers. Its keys also treat 0 and -0 as equal,
        // because .NET compares and hashes the two alike.
        var reference = new Dictionary<(Vector3, uint), int>();
        var rng = new System.Random(7);
        for (int round = 0; round < 4; round++)
        {
            table.Clear();
            reference.Clear();
            for (int n = 0; n < 5000; n++)
            {
                // Coordinates come from small sets and y is zero in about four draws of ten, so
                // many corners repeat within a round and both the found and the not-found answers
                // are tested.
                var p = new Vector3(rng.Next(40) * 0.5f, rng.Next(3) == 0 ? -0f : rng.Next(10), rng.Next(40) * 0.25f);
                uint c = (uint)rng.Next(4) * 0x01010101u;
                int found = table.Find(p, c);
                Assert.Equal(reference.TryGetValue((p, c), out int v) ? v : -1, found);
                // A corner is added only when it is missing, so its value is the number of the
                // draw that first produced it. Adding a known corner would make the two tables
                // disagree.
                if (found < 0) { table.Add(p, c, n); reference[(p, c)] = n; }
            }
        }
        table.Clear();
        // One entry after a clear shows both halves of the key: a position of negative zeros still
        // matches, another colour does not.
        table.Add(Vector3.Zero, 5u, 42);
        Assert.Equal(42, table.Find(new Vector3(-0f, -0f, -0f), 5u));
        Assert.Equal(-1, table.Find(Vector3.Zero, 6u));
    }

    /// <summary>
    /// A struct passed by ref keeps its own type in the layout code, so it is not boxed, and
    /// measuring a span needs no substring. Either would show up as allocation in the test below.
    /// </summary>
    private struct HalfEm : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }

    [Fact]
    public void A_text_that_grows_is_laid_out_again_into_the_same_list_without_allocating()
    {
        const string briefing = "Defend the harbour: twelve raiders come by the east road, two terminals must stand";
        var lines = new List<(int Start, int Length)>(16);
        var m = new HalfEm();
        var box = new Rect(0, 0, 200, 120);
        TextLayout.Fit(briefing, box, 20, 1.5f, true, ref m, lines); // the list's room
        // The prefixes are made before the byte count is read, so their strings are not charged to
        // the layout. The call above has already run the code once and given the list its room.
        var typed = Enumerable.Range(1, briefing.Length).Select(n => briefing[..n]).ToArray();
        // The counter covers this thread only, so tests running beside this one do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int most = 0;
        foreach (var t in typed) { TextLayout.Fit(t, box, 20, 1.5f, true, ref m, lines); most = Math.Max(most, lines.Count); }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: at size 20 a character measures 10, so a 200 wide box
        // takes 20 characters a line and the 82 of the briefing must wrap. The message strings are
        // built after the count was taken.
        Assert.True(most > 2, $"only {most} lines");
        Assert.True(made == 0, $"{made} B allocated laying out {typed.Length} texts");
        // The ranges are the lines the string form gives.
        var (_, asText) = TextLayout.Fit(briefing, box, 20, 1.5f, true, (s, px) => s.Length * px * 0.5f);
        TextLayout.Fit(briefing, box, 20, 1.5f, true, ref m, lines);
        Assert.Equal(asText, lines.Select(l => briefing.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void Long_text_wraps_by_words_and_cuts_words_wider_than_the_box()
    {
        // Each character is 10 wide. "one two" is 70 and fits in 75, while adding "three" would
        // make 130. "abcd" is exactly 40 and still fits in 40. A width of 0 breaks at line ends
        // only, and with wrapping off a line stays whole however long.
        static float W(string s) => s.Length * 10f;
        Assert.Equal(new[] { "one two", "three" }, TextLayout.Wrap("one two three", 75, true, W));
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, TextLayout.Wrap("abcdefghij", 40, true, W));
        Assert.Equal(new[] { "a", "b c" }, TextLayout.Wrap("a\nb c", 0, true, W));
        Assert.Equal(new[] { "no wrap here" }, TextLayout.Wrap("no wrap here", 20, false, W));
    }

    [Fact]
    public void Every_named_sound_is_audible_finite_and_repeatable()
    {
        // An unknown name must give a sound too, held to the same rules as the named ones.
        foreach (var name in Synth.Names.Append("SomethingUnknown"))
        {
            var a = Synth.Make(name);
            Assert.True(a.Length > 100, name);
            Assert.All(a, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
            Assert.True(a.Max(MathF.Abs) > 0.05f, $"{name} is silent");
            // Two runs must match sample for sample, so a sound may not depend on an unseeded
            // random source or on what was made before it.
            Assert.Equal(a, Synth.Make(name));
        }
        Assert.True(Synth.Make("music").Length / (float)Synth.SampleRate > 10f);
    }

    [Theory]
    // colour, alpha, glow, unlit: the extremes of each, a glow over the top (clamped), and unlit with no glow (the sign alone says so).
    [InlineData(0.2f, 0.5f, 0.9f, 1f, 0f, 0f, 0f, false)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, true)]
    [InlineData(0f, 0f, 0f, 0.25f, 0f, 0f, 0f, true)]
    [InlineData(1.5f, -0.2f, 0.5f, 0.4f, 2f, 0.5f, 0.004f, false)]
    public void A_moving_meshs_look_survives_its_instance_matrix(float r, float g, float b, float a, float er, float eg, float eb, bool unlit)
    {
        var world = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5, -6, 7);
        // The packed matrix is transposed, so its bottom row is the world matrix's last column.
        // For moves, turns and scales that column is 0, 0, 0, 1, which leaves the row free to
        // carry colour, glow and the unlit mark.
        var packed = InstanceLook.Pack(world, new Platform.Rendering.Color(r, g, b, a), new Platform.Rendering.Color(er, eg, eb), unlit);
        var (color, glow, isUnlit) = InstanceLook.Unpack(packed);
        Assert.Equal(unlit, isUnlit);
        // To the nearest of 256 steps a channel, as the colour always went to the GPU.
        const float Step = 0.5f / 255f * 1.8f;
        // Channels outside 0 to 1 are cut to the range before packing: 1.5 is expected back as 1
        // and -0.2 as 0.
        var wantColor = Vector3.Clamp(new Vector3(r, g, b), Vector3.Zero, Vector3.One);
        // Rounding to the nearest step costs up to 0.5 / 255 in each channel. Over three channels
        // the distance can reach that times the root of 3, about 1.73, so the allowance uses 1.8.
        // Alpha is compared exactly.
        Assert.True(Vector3.Distance(wantColor, new Vector3(color.X, color.Y, color.Z)) < Step, $"{color} for {wantColor}");
        Assert.Equal(a, color.W);
        var wantGlow = Vector3.Clamp(new Vector3(er, eg, eb), Vector3.Zero, Vector3.One);
        Assert.True(Vector3.Distance(wantGlow, glow) < Step, $"{glow} for {wantGlow}");
        // The transform part is untouched: with the bottom row put back, the matrix is the world's.
        packed.M41 = packed.M42 = packed.M43 = 0; packed.M44 = 1;
        Assert.Equal(world, Matrix4x4.Transpose(packed));
    }
}

/// <summary>
/// The batcher logs the box of each city change so that a kept picture can be redrawn only where
/// something changed. A null answer means the log cannot tell, and the whole picture is needed.
/// </summary>
public class CityChangeLogTests
{
    [Fact]
    public void Changes_since_a_count_cover_every_later_change_and_none_too_far_back()
    {
        var batcher = new SceneBatcher(new GpuResources());
        Assert.Null(batcher.ChangedSince(-1)); // never drawn: everything
        batcher.NoteChange(new Vector3(0, 0, 0), new Vector3(10, 5, 10));
        int drawnAt = batcher.CityChanges;
        batcher.NoteChange(new Vector3(20, 0, -5), new Vector3(30, 8, 0));
        batcher.NoteChange(new Vector3(-4, 1, 2), new Vector3(-2, 2, 3));
        // The answer is the smallest box around the later changes. The second and third give x -4
        // to 30, y 0 to 8 and z -5 to 3; counting from 0 brings in the first change, which
        // stretches z to 10.
        Assert.Equal((new Vector3(-4, 0, -5), new Vector3(30, 8, 3)), batcher.ChangedSince(drawnAt));
        Assert.Equal((new Vector3(-4, 0, -5), new Vector3(30, 8, 10)), batcher.ChangedSince(0));
        Assert.True(batcher.ChangedSince(batcher.CityChanges) is { } none && none.Min.X > none.Max.X); // nothing since: an empty box

        // The log keeps the latest changes only: a picture older than that is drawn whole.
        for (int i = 0; i < SceneBatcher.KeptChanges; i++) batcher.NoteChange(Vector3.Zero, Vector3.One);
        // Two changes followed drawnAt before the loop filled the log, so it is now two further
        // back than the log reaches. A count exactly KeptChanges back is the oldest that can still
        // be answered.
        Assert.Null(batcher.ChangedSince(drawnAt));
        Assert.NotNull(batcher.ChangedSince(batcher.CityChanges - SceneBatcher.KeptChanges));
    }
}

/// <summary>
/// Sync keeps one entry for each enabled renderer that has a mesh, and is called again and again on
/// the same batcher, so what it remembers from earlier frames is tested too.
/// </summary>
public class RendererSyncTests
{
    // Meshes with no triangles are never uploaded or baked, so the walk runs without a GL.
    [Fact]
    public void Entries_follow_the_renderers_through_frames_in_which_the_set_stays_the_same()
    {
        using var host = new GameHost();
        var batcher = new SceneBatcher(new GpuResources());
        var mesh = new Mesh();
        MeshRenderer Make(string name) => new GameObject(name).AddComponent<MeshRenderer>();
        var a = Make("A"); var b = Make("B"); var c = Make("C"); var meshless = Make("D");
        a.Mesh = b.Mesh = c.Mesh = mesh;

        // Each step starts from the state the last one left. Taking away or giving a mesh leaves
        // the number of renderers unchanged, so Sync must notice it without a change in the set.
        // The last step expects null because renderer E does not exist until its action runs; the
        // expected set is then read from the host.
        var steps = new (string What, Action Change, MeshRenderer[] Expected)[]
        {
            ("first walk", () => { }, [a, b, c]),
            ("nothing changed", () => { }, [a, b, c]),
            ("a mesh taken away", () => b.Mesh = null, [a, c]),
            ("still without", () => { }, [a, c]),
            ("the mesh given back", () => b.Mesh = mesh, [a, b, c]),
            ("a mesh given to one that had none", () => meshless.Mesh = mesh, [a, b, c, meshless]),
            ("disabled", () => c.Enabled = false, [a, b, meshless]),
            ("moved and a new one", () => { a.Transform.Position = new Vector3(3, 0, 0); Make("E").Mesh = mesh; }, null!),
        };
        foreach (var (what, change, expected) in steps)
        {
            change();
            // The frame runs after the change and before Sync, so the batcher sees the scene as it
            // stands when a frame is drawn.
            host.RunFrames(1);
            batcher.Sync(host);
            var want = expected ?? host.Rendering.Renderers.OfType<MeshRenderer>().Where(r => r.Mesh != null).ToArray();
            Assert.True(want.ToHashSet().SetEquals(batcher.Entries.Select(e => e.Renderer)), what);
            // Nothing is in a chunk: every entry is drawn one by one, in the entries' order.
            Assert.Equal(batcher.Entries.ToList(), batcher.Moving);
        }
        // A moved renderer's entry must carry its new matrix, not the one from when the entry was
        // made.
        Assert.Equal(new Vector3(3, 0, 0), batcher.Entries.Single(e => e.Renderer == a).World.Translation);
    }
}

public class FacetedCornerTests
{
    /// <summary>
    /// The number is how many vertices must come out; -1 leaves it unchecked, where differing
    /// colours or glows may need extra corners.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "cube", 8 },
        { "plane", 121 },
        { "cubes side by side, one glowing", -1 },
        { "gradient quad", -1 },
    };

    /// <summary>Every triangle must end on a corner that carries its own face's normal, colour and glow (the shader lights
    /// and colours the whole face from there), keep its winding, and boxes keep their eight corners.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_ends_on_a_corner_that_lights_it_like_itself(string shape, int vertices)
    {
        // The expected result is kept as loose triangles, each with its own corners, colours and
        // glow, so it does not depend on any sharing of vertices.
        var tris = new List<(Vector3[] P, Raylib_cs.Color[] C, Vector4 Extra)>();
        void AddMesh(MeshData d, Matrix4x4 m, Vector4 extra, Func<int, Raylib_cs.Color>? colour = null)
        {
            for (int t = 0; t + 2 < d.Indices.Length; t += 3)
                tris.Add(([.. d.Indices.AsSpan(t, 3).ToArray().Select(i => Vector3.Transform(d.Positions[i], m))],
                    [.. d.Indices.AsSpan(t, 3).ToArray().Select(i => colour?.Invoke(i) ?? new Raylib_cs.Color(200, 100, 50, 255))], extra));
        }
        var glow = new Vector4(0.2f, 0.4f, 0.6f, 0);
        switch (shape)
        {
            case "cube": AddMesh(PrimitiveMeshes.Build(PrimitiveType.Cube), Matrix4x4.CreateScale(2, 5, 3), Vector4.Zero); break;
            case "plane": AddMesh(PrimitiveMeshes.Build(PrimitiveType.Plane), Matrix4x4.CreateScale(30), Vector4.Zero); break;
            case "cubes side by side, one glowing":
                // The cubes touch at x = 0.5, so four corner positions belong to both. A corner
                // shared by position alone would give one cube the other's glow.
                AddMesh(PrimitiveMeshes.Build(PrimitiveType.Cube), Matrix4x4.Identity, Vector4.Zero);
                AddMesh(PrimitiveMeshes.Build(PrimitiveType.Cube), Matrix4x4.CreateTranslation(1, 0, 0), glow);
                break;
            default: // corners of two colours: each triangle still takes its last corner's
                AddMesh(PrimitiveMeshes.Build(PrimitiveType.Quad), Matrix4x4.Identity, Vector4.Zero,
                    i => i % 2 == 0 ? new Raylib_cs.Color(255, 0, 0, 255) : new Raylib_cs.Color(0, 0, 255, 255));
                break;
        }

        using NativeList<Vector3> pos = new(), nrm = new();
        using NativeList<Vector2> uv = new();
        using NativeList<Raylib_cs.Color> col = new();
        using NativeList<Vector4> ext = new();
        using NativeList<int> idx = new();
        using var table = new CornerTable();
        // The lists and the table belong to the test, which disposes them; FacetedCorners appends
        // to them, and the checks read them afterwards.
        var faceted = new FacetedCorners(pos, nrm, uv, col, ext, idx, table);
        var world = tris.SelectMany(t => t.P).ToArray();
        // Each triangle has three vertices of its own in a row, so triangle t begins at index 3 *
        // t, the offset passed to Add.
        var indices = Enumerable.Range(0, world.Length).ToArray();
        for (int t = 0; t < tris.Count; t++) faceted.Add(world, indices, 3 * t, tris[t].C, tris[t].Extra);

        Assert.Equal(3 * tris.Count, idx.Count);
        for (int t = 0; t < tris.Count; t++)
        {
            var (p, c, extra) = tris[t];
            // Add may start a triangle at any of its corners so that a suitable one comes last. If
            // it starts at corner 1, the order must be 1, 2, 0, and the colour is checked against
            // corner 0, since (1 + 2) % 3 = 0.
            int a = idx[3 * t], b = idx[3 * t + 1], last = idx[3 * t + 2];
            // Turned, not mirrored: the corners come in the same order round the face.
            int turn = Array.IndexOf(p, pos[a]);
            Assert.True(turn >= 0, $"{shape}: triangle {t} lost a corner");
            Assert.Equal([p[turn], p[(turn + 1) % 3], p[(turn + 2) % 3]], new[] { pos[a], pos[b], pos[last] });
            // The face's direction is worked out from the original corners. The absolute value
            // accepts a normal pointing either way, as the order check above already settles which
            // side is the front.
            var face = Vector3.Normalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
            Assert.True(MathF.Abs(Vector3.Dot(face, nrm[last])) > 0.999f, $"{shape}: triangle {t} ends on a corner lit as {nrm[last]}, its face is {face}");
            Assert.Equal(extra, ext[last]);
            Assert.Equal(c[(turn + 2) % 3], col[last]);
        }
        if (vertices >= 0) Assert.Equal(vertices, pos.Count);
    }

    [Fact]
    public void Faces_blended_between_colours_are_not_faceted()
    {
        var quad = new Mesh
        {
            Vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        quad.Colors = [Color.White, Color.White, Color.White, Color.White];
        Assert.True(MeshData.FromMesh(quad).OneColourPerFace);
        // Vertex 1 belongs to the first triangle only, so one blended face is enough to rule out
        // the whole mesh.
        quad.Colors = [Color.White, Color.Red, Color.White, Color.White];
        Assert.False(MeshData.FromMesh(quad).OneColourPerFace);
        Assert.True(PrimitiveMeshes.Build(PrimitiveType.Cube).OneColourPerFace);
    }
}

/// <summary>
/// SkyCover takes ground rectangles and a view and answers with a band of screen rows, in -1 to 1
/// from bottom to top, that the ground fills. Claiming too much would leave holes in the sky, so
/// the band is checked point by point.
/// </summary>
public class SkyCoverTests
{
    private static readonly (Vector3 Min, Vector3 Max)[] Wide = [(new(-500, 0, -500), new(500, 0, 500))];

    /// <summary>
    /// Each row holds a name, the eye, the point looked at, the far distance, the grounds and
    /// whether any row should be covered. In the fourth, neither ground fills the band alone: they
    /// meet at z = 0 and must be joined.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, (Vector3 Min, Vector3 Max)[], bool> Views => new()
    {
        { "from high up over a wide ground", new(0, 85, -190), Vector3.Zero, 900, Wide, true },
        { "at street height, the far edge in view", new(0, 2, -90), new(0, 2, 0), 900, [(new(-100, 0, -100), new(100, 0, 100))], true },
        { "the far plane short of the ground's edge", new(0, 30, -100), new(0, 0, 0), 120, Wide, true },
        { "two grounds one after the other", new(0, 2, -90), new(0, 2, 0), 900, [(new(-100, 0, -100), new(100, 0, 0)), (new(-100, 0, 0), new(100, 0, 300))], true },
        { "a ground off to one side", new(0, 10, 0), new(0, 0, 50), 900, [(new(-500, 0, -500), new(-2, 0, 500))], false },
        { "looking away over it", new(0, 10, 0), new(0, 60, 10), 900, Wide, false },
    };

    /// <summary>The rows said to be hidden must be hidden in every pixel: the sky is not drawn there.</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Rows_said_to_hide_the_sky_show_ground_from_edge_to_edge(string view, Vector3 eye, Vector3 target, float far, (Vector3 Min, Vector3 Max)[] grounds, bool covers)
    {
        using var host = new GameHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 55; cam.NearClipPlane = 0.5f; cam.FarClipPlane = far;
        cam.Transform.Position = eye;
        cam.Transform.LookAt(target);
        var viewProj = cam.WorldToCameraMatrix * WorldRenderer.GlProjection(cam);
        var cover = new SkyCover();
        // The corners are passed in order round the rectangle, all at height 0, the level the
        // check below looks for.
        foreach (var (min, max) in grounds)
            cover.Add(min, new Vector3(max.X, 0, min.Z), max, new Vector3(min.X, 0, max.Z), viewProj);
        var (lo, hi) = cover.Covered();
        // A band whose low end is not below its high end means no row is covered, and there is
        // nothing further to check.
        Assert.Equal(covers, lo < hi);
        if (!covers) return;

        Matrix4x4.Invert(viewProj, out var inv);
        // Takes a screen point back to the world; the division by W undoes the perspective. Depth
        // -1 lies on the near plane and 1 on the far plane.
        Vector3 At(float x, float y, float z) { var v = Vector4.Transform(new Vector4(x, y, z, 1), inv); return new Vector3(v.X, v.Y, v.Z) / v.W; }
        bool Ground(float x, float y)
        {
            Vector3 a = At(x, y, -1), b = At(x, y, 1);
            if (a.Y * b.Y > 0) return false; // the ray does not reach the ground before the far plane
            // The share of the way at which the ray crosses height 0: from 2 above to 6 below it
            // is 2 / (2 + 6) = 0.25.
            var p = Vector3.Lerp(a, b, a.Y / (a.Y - b.Y));
            return grounds.Any(g => p.X >= g.Min.X - 1e-3f && p.X <= g.Max.X + 1e-3f && p.Z >= g.Min.Z - 1e-3f && p.Z <= g.Max.Z + 1e-3f);
        }
        // The band may reach past the screen, so it is cut to -1 to 1 and sampled every 0.01 in
        // five columns, edges included. Starting slightly inside keeps rounding at the border from
        // deciding the result.
        for (float y = MathF.Max(lo, -1f) + 1e-3f; y < MathF.Min(hi, 1f); y += 0.01f)
            foreach (float x in new[] { -1f, -0.5f, 0f, 0.5f, 1f })
                Assert.True(Ground(x, y), $"{view}: sky at ({x}, {y}), said to be hidden in {lo}..{hi}");
        // And no more than is hidden: just above, a side of the view shows sky.
        if (hi < 1f) Assert.False(Ground(-1f, hi + 0.01f) && Ground(1f, hi + 0.01f), $"{view}: ground above {hi}");
        // A very thin band would pass the checks above and save nothing, so at least 0.3 of the
        // screen's height of 2 must be covered.
        Assert.True(hi - MathF.Max(lo, -1f) > 0.3f, $"{view}: only {lo}..{hi}");
    }
}

public class BoxTopTests
{
    /// <summary>
    /// The result is centre x, centre z, half the width and minus half the depth: a 348 by 40 box
    /// moved to (5, -7) gives 5, -7, 174, -20.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector4?> Boxes => new()
    {
        // The shader blends fog from this rectangle's corners; the sign of w marks a piece of a box's top.
        { "placed", Matrix4x4.CreateScale(348, 1, 40) * Matrix4x4.CreateTranslation(5, -0.5f, -7), new Vector4(5, -7, 174, -20) },
        // Its corners would not be the rectangle's: such a piece keeps its own fog.
        { "turned", Matrix4x4.CreateScale(10, 1, 10) * Matrix4x4.CreateRotationY(0.3f), null },
        { "mirrored", Matrix4x4.CreateScale(-10, 1, 10), null },
        { "upside down", Matrix4x4.CreateScale(10, -1, 10), null },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_top_is_taken_only_from_a_box_moved_and_scaled(string _, Matrix4x4 world, Vector4? top)
        => Assert.Equal(top, SceneBatcher.BoxTop(world));

    [Fact]
    public void A_piece_of_a_top_counts_as_its_whole_box_for_the_fog_and_the_sky()
    {
        // A tile far off on a box that starts near: drawn as long as the box is short of the fog, as the whole top was.
        var world = Matrix4x4.CreateScale(348, 1, 800) * Matrix4x4.CreateTranslation(0, -0.5f, 574);
        var tile = new SceneBatcher.Entry { World = world, Min = new Vector3(100, 0, 900), Max = new Vector3(150, 0, 970) };
        tile.Material = new Material { FogAsBoxTop = true };
        Assert.Equal((new Vector3(-174, -1, 174), new Vector3(174, 0, 974)), SceneBatcher.FogBounds(tile));
        tile.Material.FogAsBoxTop = false;
        Assert.Equal((tile.Min, tile.Max), SceneBatcher.FogBounds(tile));
        tile.Material.FogAsBoxTop = true;
        // With the mark still set but the box turned, there is no straight rectangle to use, so
        // the tile's own bounds must come back.
        tile.World = Matrix4x4.CreateRotationY(0.3f) * world;
        Assert.Equal((tile.Min, tile.Max), SceneBatcher.FogBounds(tile));
    }
}

/// <summary>
/// Builds a real city and compares each wall face with the unit cube, so the generator and the
/// primitive meshes must change together.
/// </summary>
public class WallFacesTests
{
    [Fact]
    public void A_building_drawn_a_face_at_a_time_is_its_cube_and_hides_as_its_box()
    {
        var host = new GameHost(new HostOptions());
        using var _ = host;
        host.SceneManager.Register("City", _ => CityGenerator.Build(CityGenerator.DefaultSeed, 3));
        host.LoadSceneNow("City");
        var cube = PrimitiveMeshes.Build(PrimitiveType.Cube);
        // Names a triangle by its three corners, rounded and sorted, so the starting corner and
        // direction do not matter. A face cut along the other diagonal has different corners in
        // its triangles and so a different key.
        static string Key(Vector3 a, Vector3 b, Vector3 c)
            => string.Join(";", new[] { a, b, c }.Select(p => $"{p.X:0.###},{p.Y:0.###},{p.Z:0.###}").Order());
        var cubeTris = Enumerable.Range(0, cube.Indices.Length / 3)
            .Select(t => Key(cube.Positions[cube.Indices[3 * t]], cube.Positions[cube.Indices[3 * t + 1]], cube.Positions[cube.Indices[3 * t + 2]])).ToHashSet();
        // The faces of one box share a parent and a name, which is how they are gathered again.
        // Roofs and other meshes are left out.
        var walls = GameObject.Find("City")!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GameObject.Name.StartsWith("Building") && !r.GameObject.Name.EndsWith("Roof") && r.Mesh!.Name == "Wall")
            .GroupBy(r => (r.Transform.Parent, r.GameObject.Name)).ToList();
        // Without this, a change of names in the generator would leave the list empty and the loop
        // would pass without checking anything.
        Assert.True(walls.Count > 10);
        foreach (var box in walls)
        {
            // Its faces split as the cube's own: the same corners, the same diagonals, so the same fog in every pixel.
            foreach (var r in box)
            {
                var d = MeshData.FromMesh(r.Mesh!);
                for (int t = 0; t < d.Indices.Length; t += 3)
                    Assert.Contains(Key(d.Positions[d.Indices[t]], d.Positions[d.Indices[t + 1]], d.Positions[d.Indices[t + 2]]), cubeTris);
            }
            // Four sides on one transform, the box's collider on the one that stands for it.
            Assert.Equal(4, box.Count(r => MathF.Abs(r.Mesh!.Normals[0].Y) < 0.5f));
            Assert.Single(box.Select(r => r.Transform.LocalToWorldMatrix).Distinct());
            // Exactly one face answers for the whole box. Unless the box's name ends in Top, that
            // face must carry a collider one unit in size, which the shared transform scales to
            // the building; the other faces must have none, or the box would collide more than
            // once.
            var stands = Assert.Single(box, r => r.Mesh!.StandsForUnitBox);
            Assert.True(box.Key.Name.EndsWith("Top") || stands.GetComponent<BoxCollider>()!.Size == Vector3.One);
            Assert.All(box.Where(r => r != stands), r => Assert.Null(r.GetComponent<BoxCollider>()));
        }
    }
}
