/*
 * Checks which cameras reach an object's pre-render callback and which settings each render is
 * recorded with. Reflector does the work: attached to a visible object, it logs Camera.Current on
 * each call and, if it has a Probe, renders that camera from within the callback. The tests then
 * read its log and, for the nested case, the headless renderer's list of renders.
 */
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public class RenderOnRequestTests
{
    // Renders a hidden camera from inside the pre-render callback, as a reflecting surface does.
    private sealed class Reflector : Behaviour
    {
        public Camera? Probe;
        public List<string> Seen = new();
        /// <summary>
        /// Rendering Probe calls this same callback again, as the mirror is in its view too;
        /// without the flag the calls would nest without end.
        /// </summary>
        private bool inside;

        protected internal override void OnWillRenderObject()
        {
            // Logged before the guard, so the nested call leaves its own entry.
            Seen.Add(Camera.Current?.GameObject.Name ?? "none");
            if (inside || Probe == null) return;
            inside = true;
            var s = RenderSettings.Current;
            s.InvertCulling = true;
            s.PixelLightCount = 0;
            Probe.Render();
            // Both values are put back as fixed numbers, not saved ones; they must match what the
            // test expects for Main.
            s.InvertCulling = false;
            s.PixelLightCount = 4;
            inside = false;
            Seen.Add("back to " + Camera.Current?.GameObject.Name);
        }
    }

    [Fact]
    public void A_camera_rendered_during_another_cameras_render_sees_the_settings_of_that_moment()
    {
        Reflector reflector = null!;
        Camera probe = null!;
        using var host = Hosts.WithScene(_ =>
        {
            new GameObject("Main").AddComponent<Camera>();
            probe = new GameObject("Probe").AddComponent<Camera>();
            probe.Enabled = false; // renders only when asked
            probe.TargetTexture = new RenderTexture(256, 256, 16);
            probe.CullingMask = ~(1 << 4);
            var mirror = GameObject.CreatePrimitive(PrimitiveType.Quad, "Mirror");
            reflector = mirror.AddComponent<Reflector>();
            reflector.Probe = probe;
        });
        host.Frame();

        var renders = ((HeadlessRenderer)host.Renderer).RendersThisFrame;
        // The nested render comes first in the list, with the settings changed just before it.
        Assert.Equal([("Probe", true, 0), ("Main", false, 4)], renders.Select(r => (r.Camera.GameObject.Name, r.InvertCulling, r.PixelLightCount)));
        Assert.Same(probe.TargetTexture, renders[0].Target);
        Assert.Equal(~(1 << 4), renders[0].CullingMask);
        Assert.Equal(["Main", "Probe", "back to Main"], reflector.Seen);
        Assert.Null(Camera.Current);

        reflector.Seen.Clear();
        // With the mesh hidden the callback does not run, so nothing asks for the probe and its
        // count stays at 1.
        reflector.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Frame();
        Assert.Empty(reflector.Seen);
        Assert.Equal(1, probe.TargetTexture!.RenderCount);
    }

    [Fact]
    public void A_camera_drawn_from_its_picture_prepares_only_what_it_draws_live()
    {
        Reflector still = null!, marker = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var map = new GameObject("Map").AddComponent<Camera>();
            map.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            map.Orthographic = true;
            map.OrthographicSize = 20;
            map.StaticFromPicture = true;
            // Bit 30 covers the dot's layer but not the wall's layer 4, so only the dot gets the
            // callback.
            map.LiveLayers = 1 << 30;
            var wall = GameObject.CreatePrimitive(PrimitiveType.Quad, "Wall");
            wall.Layer = 4;
            still = wall.AddComponent<Reflector>();
            var dot = GameObject.CreatePrimitive(PrimitiveType.Quad, "Dot");
            dot.Layer = 30;
            marker = dot.AddComponent<Reflector>();
        });
        host.Frame();
        Assert.Empty(still.Seen);
        Assert.Equal(["Map"], marker.Seen);
    }
}
