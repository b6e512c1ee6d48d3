using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class MirrorTests
{
    /// <summary>Writes down what the camera drawing it looked like at that moment.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// One entry is added per camera that draws the object, and the camera's name serves to
        /// find it again.
        /// </summary>
        public readonly List<(string Camera, Vector3 Position, Vector3 Euler, bool Inverted, int PixelLights, Matrix4x4 View, Matrix4x4 Proj)> Seen = new();

        /// <summary>
        /// The engine calls this in the middle of a camera's render, the only moment at which the
        /// reflection camera stands at its mirrored place.
        /// </summary>
        protected override void OnWillRenderObject()
        {
            var c = Camera.Current!;
            var s = RenderSettings.Current;
            // The values are copied out rather than the camera kept, because the same camera is
            // moved back once it has drawn.
            Seen.Add((c.GameObject.Name, c.Transform.Position, c.Transform.EulerAngles, s.InvertCulling, s.PixelLightCount, c.WorldToCameraMatrix, c.ProjectionMatrix));
        }
    }

    private static MagicMirror Mirror(string name, Vector3 pos, Vector3 euler, bool withMaterial = true)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Plane, name);
        go.Transform.SetPositionAndRotation(pos, Quat.Euler(euler));
        go.Transform.LocalScale = new Vector3(20, 1, 20);
        var r = go.GetComponent<MeshRenderer>()!;
        if (withMaterial)
        {
            var m = new Material("Mirror") { Unlit = true };
            m.SetTexture("_ReflectionTex", null);
            r.SharedMaterial = m;
        }
        else r.SharedMaterial = null;
        // The component is added last, when the renderer already has its material or has had it
        // taken away.
        return go.AddComponent<MagicMirror>();
    }

    private static Camera Cam(string name, Vector3 pos, Vector3 lookAt, bool main = true)
    {
        var go = new GameObject(name);
        if (main) go.Tag = Tags.MainCamera;
        go.Transform.Position = pos;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The list covers the latest frame only and is in drawing order, so the tests can rely on its
    /// indexes.
    /// </summary>
    private static List<CameraRender> Renders(GameHost host) => ((HeadlessRenderer)host.Renderer).RendersThisFrame;

    [Fact]
    public void Each_camera_that_sees_the_mirror_gets_its_own_hidden_camera_and_both_draw_into_one_texture()
    {
        MagicMirror mirror = null!;
        Camera main = null!, map = null!;
        using var host = Fixture.Host(() =>
        {
            mirror = Mirror("Pool", Vector3.Zero, Vector3.Zero);
            main = Cam("Main", new Vector3(0, 3, -8), Vector3.Zero);
            // The minimap: straight down, orthographic, into its own texture.
            map = Cam("Map", new Vector3(0, 50, 0), Vector3.Zero, main: false);
            map.Orthographic = true; map.OrthographicSize = 30; map.Depth = -1;
            map.TargetTexture = new RenderTexture(128, 128);
        });
        host.Frame();

        Assert.Equal(2, mirror.ReflectionCameraCount);
        var forMain = mirror.ReflectionCameraFor(main)!;
        var forMap = mirror.ReflectionCameraFor(map)!;
        Assert.Equal($"Mirror Refl Camera id{mirror.GetInstanceID()} for {main.GetInstanceID()}", forMain.GameObject.Name);
        Assert.False(forMain.Enabled);
        Assert.NotNull(forMain.GetComponent<Skybox>());
        Assert.Equal(HideFlags.HideAndDontSave, forMain.GameObject.HideFlags);
        Assert.True(forMap.Orthographic && !forMain.Orthographic);
        var tex = mirror.ReflectionTexture!;
        // 256 texels across the view and a rim of 16 round it.
        Assert.Equal((288, 288, 16, "__MirrorReflection" + mirror.GetInstanceID()), (tex.Width, tex.Height, tex.Depth, tex.Name));
        Assert.False(tex.IsPowerOfTwo);
        // In depth order: the map's reflection, the map, the main camera's reflection, the main camera.
        Assert.Equal([forMap.GameObject.Name, "Map", forMain.GameObject.Name, "Main"], Renders(host).Select(r => r.Camera.GameObject.Name));
        Assert.All(new[] { Renders(host)[0], Renders(host)[2] }, r => Assert.Same(tex, r.Target));
        Assert.Same(tex, mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_ReflectionTex"));

        host.Frame();
        Assert.Equal(2, mirror.ReflectionCameraCount); // fetched, not made again
        Assert.Same(tex, mirror.ReflectionTexture);

        mirror.Enabled = false;
        Assert.Equal(0, mirror.ReflectionCameraCount);
        Assert.True(forMain.IsDestroyed && !tex.IsCreated);
    }

    [Fact]
    public void The_reflection_camera_takes_the_viewers_own_sky_and_drops_it_with_the_viewers()
    {
        MagicMirror mirror = null!;
        Camera main = null!;
        var night = new Material("Night");
        using var host = Fixture.Host(() =>
        {
            mirror = Mirror("Pool", Vector3.Zero, Vector3.Zero);
            main = Cam("Main", new Vector3(0, 3, -8), Vector3.Zero);
            main.GameObject.AddComponent<Skybox>().Material = night;
        });
        host.Frame();
        // The same Skybox component is watched across both frames, so the second check shows it
        // being switched off, not replaced.
        var sky = mirror.ReflectionCameraFor(main)!.GetComponent<Skybox>()!;
        Assert.True(sky.Enabled);
        Assert.Same(night, sky.Material);
        main.GetComponent<Skybox>()!.Enabled = false;
        host.Frame();
        Assert.False(sky.Enabled);
    }

    [Fact]
    public void A_new_texture_size_makes_a_new_texture_at_the_next_render()
    {
        MagicMirror mirror = null!;
        using var host = Fixture.Host(() =>
        {
            mirror = Mirror("Pool", Vector3.Zero, Vector3.Zero);
            Cam("Main", new Vector3(0, 3, -8), Vector3.Zero);
        });
        host.Frame();
        var old = mirror.ReflectionTexture!;
        mirror.m_TextureSize = 512;
        Assert.Same(old, mirror.ReflectionTexture);
        host.Frame();
        Assert.Equal(512 + 2 * 32, mirror.ReflectionTexture!.Width);
        Assert.False(old.IsCreated);
        Assert.Same(mirror.ReflectionTexture, Renders(host)[0].Target);
    }

    [Fact]
    public void A_mirror_seen_in_another_mirrors_reflection_draws_no_reflection_of_its_own()
    {
        MagicMirror a = null!, b = null!;
        using var host = Fixture.Host(() =>
        {
            // Two walls facing each other across a street, the camera between them looking along it.
            a = Mirror("WallA", new Vector3(-6, 3, 10), new Vector3(0, 0, -90));
            // The opposite turns about Z point the walls' normals along +X and -X, toward each
            // other, so each is visible in the other's reflection.
            b = Mirror("WallB", new Vector3(6, 3, 10), new Vector3(0, 0, 90));
            Cam("Main", new Vector3(0, 2, -10), new Vector3(0, 2, 10));
        });
        host.Frame();
        // One reflection each, for the main camera only: inside a's reflection b did nothing, and the other way round.
        Assert.Equal((1, 1), (a.ReflectionCameraCount, b.ReflectionCameraCount));
        // Two reflections and the main camera make three. If a reflection could start another,
        // facing walls would go on drawing each other.
        Assert.Equal(3, Renders(host).Count);
        // The flag is static, so left set it would outlast this host and reach mirrors in later
        // tests.
        Assert.False(MagicMirror.s_InsideRendering);
    }

    [Theory]
    [InlineData("renderer off")]
    [InlineData("no material")]
    [InlineData("out of view")]
    [InlineData("component off")]
    public void A_mirror_that_cannot_be_drawn_or_is_not_seen_renders_nothing_and_makes_nothing(string why)
    {
        MagicMirror mirror = null!;
        using var host = Fixture.Host(() =>
        {
            mirror = Mirror("Pool", Vector3.Zero, Vector3.Zero, withMaterial: why != "no material");
            if (why == "renderer off") mirror.GetComponent<MeshRenderer>()!.Enabled = false;
            if (why == "component off") mirror.Enabled = false;
            Cam("Main", new Vector3(0, 3, -8), why == "out of view" ? new Vector3(0, 3, -20) : Vector3.Zero);
        });
        // A second frame shows that nothing is made late either.
        host.RunFrames(2);
        Assert.Equal(0, mirror.ReflectionCameraCount);
        Assert.Null(mirror.ReflectionTexture);
        Assert.Equal(["Main"], Renders(host).Select(r => r.Camera.GameObject.Name));
    }

    [Fact]
    public void The_reflection_shows_the_chosen_layers_but_never_layer_4()
    {
        MagicMirror mirror = null!;
        using var host = Fixture.Host(() =>
        {
            mirror = Mirror("Pool", Vector3.Zero, Vector3.Zero);
            mirror.m_ReflectLayers = (1 << 0) | (1 << 4) | (1 << 8);
            Cam("Main", new Vector3(0, 3, -8), Vector3.Zero);
        });
        host.Frame();
        // The mask asked for is 1 + 16 + 256 = 273; with the bit of layer 4 taken out, the
        // reflection is drawn with 257.
        Assert.Equal((1 << 0) | (1 << 8), Renders(host)[0].CullingMask);
    }

    [Fact]
    public void The_reflection_camera_stands_at_the_viewers_mirror_image_while_it_draws_and_goes_back_after()
    {
        Probe probe = null!;
        MagicMirror mirror = null!;
        Camera main = null!;
        using var host = Fixture.Host(() =>
        {
            // A still pool at the origin; the viewer 2 m above it and 5 m back, looking at its middle.
            mirror = Mirror("Pool", Vector3.Zero, Vector3.Zero);
            main = Cam("Main", new Vector3(0, 2, -5), Vector3.Zero);
            var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere, "Ball");
            ball.Transform.Position = new Vector3(0, 1, 0);
            // The ball is in view of both the main camera and the reflection camera, so the probe
            // gets one entry from each in the same frame.
            probe = ball.AddComponent<Probe>();
        });
        host.Frame();

        var refl = mirror.ReflectionCameraFor(main)!;
        var during = probe.Seen.Single(s => s.Camera == refl.GameObject.Name);
        // The plane lies 0.07 m above the surface: the eye goes to 0.14 - 2.
        Assert.Equal(new Vector3(0, -1.86f, -5), during.Position, new Near(1e-4f));
        // The viewer looks down by about 22 degrees, yet the reflection camera's own pitch is 0.
        // The true mirrored view is in its matrix, which is compared below, not in its angles.
        Assert.Equal(0f, during.Euler.X, 3);
        Assert.Equal(Quat.ToEuler(main.Transform.Rotation).Y, during.Euler.Y, 3);
        // Mirroring reverses the winding of triangles, so culling has to be inverted while the
        // reflection is drawn or front faces would vanish.
        Assert.True(during.Inverted);
        Assert.Equal(0, during.PixelLights);

        // The reflected view sees any point where the viewer would see its mirror image.
        var reflect = MagicMirror.ReflectionMatrix(new Vector4(0, 1, 0, -0.07f));
        var p = new Vector3(1.5f, 0.8f, 2f);
        // Vectors are multiplied from the left, so p is mirrored first and then seen by the
        // viewer. Its height of 0.8 becomes 0.14 - 0.8 = -0.66.
        Assert.Equal(Vector3.Transform(Vector3.Transform(p, reflect), main.WorldToCameraMatrix), Vector3.Transform(p, during.View), new Near(1e-4f));

        // The near plane is the mirror plane: a point just above it is kept, one just below is cut away.
        float Depth(Vector3 w)
        {
            // Gives a point's depth after projection: 0 is the near plane, 1 the far one, and
            // below 0 is cut away. Z changes sign because the view and the projection count depth
            // in opposite directions.
            var c = Vector3.Transform(w, during.View);
            var clip = Vector4.Transform(new Vector4(c.X, c.Y, -c.Z, 1), during.Proj);
            return clip.Z / clip.W;
        }
        Assert.InRange(Depth(new Vector3(0, 0.3f, 1)), 0f, 1f);
        Assert.True(Depth(new Vector3(0, -0.3f, 1)) < 0f);

        // The main camera draws after the reflection, so its entry shows that culling and the
        // pixel light count had been restored by then.
        var after = probe.Seen.Single(s => s.Camera == "Main");
        Assert.False(after.Inverted);
        Assert.Equal(4, after.PixelLights);
        // After drawing, the reflection camera is left at the viewer's own position, not at the
        // mirrored one.
        Assert.Equal(new Vector3(0, 2, -5), refl.Transform.Position, new Near(1e-4f));
        Assert.Equal(new Vector3(0, 2, -5), main.Transform.Position);
    }

    [Fact]
    public void The_picture_is_looked_up_where_the_reflection_drew_each_point_of_the_mirror_with_the_view_inside_a_rim()
    {
        Probe probe = null!;
        MagicMirror mirror = null!;
        Camera main = null!;
        using var host = Fixture.Host(() =>
        {
            // A pool in front of the viewer much wider than the view, so its picture reaches past the rim on both sides.
            mirror = Mirror("Pool", new Vector3(0, 0, 10), Vector3.Zero);
            mirror.Transform.LocalScale = new Vector3(200, 1, 4);
            main = Cam("Main", new Vector3(0, 2, -5), new Vector3(0, 0, 3));
            probe = mirror.GameObject.AddComponent<Probe>();
        });
        host.Frame();
        var refl = mirror.ReflectionCameraFor(main)!;
        var drawn = probe.Seen.Single(s => s.Camera == refl.GameObject.Name);
        var tex = mirror.ReflectionTexture!;
        var through = tex.SeenThrough!.Value;
        var used = refl.UsedRect!.Value;
        var viewerClip = main.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1) * main.ProjectionMatrix;
        Vector2 Uv(Vector4 c) => new(c.X / c.W * 0.5f + 0.5f, c.Y / c.W * 0.5f + 0.5f);

        Matrix4x4.Invert(viewerClip, out var clipToWorld);
        Vector3 OnPlane(float x, float y)
        {
            var a = Vector4.Transform(new Vector4(x, y, 0, 1), clipToWorld);
            var b = Vector4.Transform(new Vector4(x, y, 1, 1), clipToWorld);
            Vector3 near = new Vector3(a.X, a.Y, a.Z) / a.W, far = new Vector3(b.X, b.Y, b.Z) / b.W;
            return Vector3.Lerp(near, far, (0.07f - near.Y) / (far.Y - near.Y));
        }

        // Points of the reflecting plane (0.07 m above the surface) where the viewer sees them: on screen, and in the rim
        // just past its left and right edges.
        var middle = Vector4.Transform(new Vector4(0, 0.07f, 10, 1), viewerClip);
        float y = middle.Y / middle.W;
        foreach (var p in new[] { OnPlane(0, y), OnPlane(-0.8f, y), OnPlane(-1.06f, y), OnPlane(1.08f, y) })
        {
            var c = Vector3.Transform(p, drawn.View);
            var at = Uv(Vector4.Transform(new Vector4(c.X, c.Y, -c.Z, 1), drawn.Proj));
            var lookedUp = Uv(Vector4.Transform(new Vector4(p, 1), through));
            Assert.Equal(at, lookedUp, new Near(1e-4f));
            Assert.True(used.Contains(at), $"{p} at {at} is outside the drawn part {used}");
            // Inside the rim, a texel of the picture lies where it would without one: the rim only adds texels.
            var onScreen = Uv(Vector4.Transform(new Vector4(p, 1), viewerClip));
            Assert.Equal(onScreen * mirror.m_TextureSize + new Vector2(mirror.Rim), at * tex.Width, new Near(1e-2f));
        }
        // The pool reaches past the rim at the sides, so the picture is clamped there and marked as partial.
        Assert.Equal(0f, used.X, 4);
        Assert.Equal(1f, used.XMax, 4);
    }

    [Fact]
    public void Mirrors_that_take_turns_draw_one_reflection_a_frame_and_draw_at_once_when_the_last_will_not_do()
    {
        MagicMirror a = null!, b = null!;
        Camera main = null!;
        using var host = Fixture.Host(() =>
        {
            a = Mirror("PoolA", new Vector3(-2, 0, 0), Vector3.Zero);
            b = Mirror("PoolB", new Vector3(2, 0, 0), Vector3.Zero);
            foreach (var m in new[] { a, b })
            {
                m.Transform.LocalScale = new Vector3(0.2f, 1, 0.2f);
                m.m_RedrawEveryFrames = 2;
            }
            main = Cam("Main", new Vector3(0, 6, -8), Vector3.Zero);
        });
        string Drawn()
        {
            var names = Renders(host).Select(r => r.Camera.GameObject.Name).ToList();
            bool Has(MagicMirror m) => names.Any(n => n.StartsWith($"Mirror Refl Camera id{m.GetInstanceID()} ", StringComparison.Ordinal));
            return (Has(a) ? "a" : "") + (Has(b) ? "b" : "");
        }

        var seen = new List<string>();
        for (int i = 0; i < 7; i++) { host.Frame(); seen.Add(Drawn()); }
        Assert.Equal("ab", seen[0]);
        // Then in turns: each is drawn every other frame, never both in one.
        Assert.All(seen.Skip(1), d => Assert.Equal(1, d.Length));
        Assert.All(seen.Skip(1).Zip(seen.Skip(2)), p => Assert.NotEqual(p.First, p.Second));

        // A new texture size needs a new picture at once.
        string next = seen[^1] == "a" ? "b" : "a";
        (next == "a" ? b : a).m_TextureSize = 512;
        host.Frame();
        Assert.Equal("ab", Drawn());

        // Reaching past the rim round the view, the last picture lacks what comes into view as the viewer moves: in turns
        // while the view moves less than the rim is wide, drawn at once after a bigger move.
        a.Transform.Position = new Vector3(-10.5f, 0, 0);
        a.Transform.LocalScale = new Vector3(30, 1, 3);
        var view = main.Transform;
        host.Frame();
        seen.Clear();
        for (int i = 0; i < 4; i++)
        {
            view.Position += new Vector3(-0.1f, 0, 0);
            host.Frame();
            seen.Add(Drawn());
        }
        Assert.Equal(2, seen.Count(d => d.Contains('a')));
        for (int i = 0; i < 2; i++)
        {
            view.Position += new Vector3(-2f, 0, 0);
            host.Frame();
            Assert.Contains("a", Drawn());
        }
    }
}
