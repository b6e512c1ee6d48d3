using System.Globalization;
using System.Numerics;
using Platform;

namespace Desktop.TestScenes;

/// <summary>Scenes that check the mirrors in the window: a split view that sets a mirror's picture beside the direct view
/// from the viewer's mirror image, and the city with the mirror wall, timed with the mirror on, off and out of view.</summary>
internal static class MirrorTestScene
{
    public const string Name = "MirrorTest";
    public const string BenchName = "MirrorBench";
    public const string CityName = "MirrorCity";

    /// <summary>The mirror's plane in the split view: z = MirrorZ, facing the viewer on the left.</summary>
    public const float MirrorZ = 10f;

    public static void Register(GameHost host)
    {
        host.SceneManager.Register(Name, _ => BuildSplit());
        host.SceneManager.Register(BenchName, _ => BuildBench(256));
        host.SceneManager.Register(BenchName + "512", _ => BuildBench(512));
        host.SceneManager.Register(CityName, _ => BuildCity());
    }

    /// <summary>Left half: a viewer looking into a wall-sized mirror at the coloured blocks behind it. Right half: a camera at the
    /// viewer's mirror image looking straight at the blocks. Flipped left to right, the right half is what the left shows.</summary>
    private static void BuildSplit()
    {
        var s = RenderSettings.Current;
        s.Fog = false;
        s.AmbientLight = new Color(0.45f, 0.45f, 0.5f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(50, -30, 0);

        var eye = new Vector3(0, 2, 0);
        var viewer = SplitCamera("Viewer", eye, Quaternion.Identity, new Rect(0, 0, 0.5f, 1));

        var wall = GameObject.CreatePrimitive(PrimitiveType.Plane, "Mirror");
        wall.Transform.SetPositionAndRotation(new Vector3(0, 2, MirrorZ), Quat.LookRotation(Vec3.Up, -Vec3.Forward));
        wall.Transform.LocalScale = new Vector3(60, 1, 40);
        wall.Layer = MagicMirror.NeverReflectedLayer;
        var mat = new Material("Mirror") { Unlit = true };
        mat.SetTexture("_ReflectionTex", null);
        wall.GetComponent<MeshRenderer>()!.SharedMaterial = mat;
        var mirror = wall.AddComponent<MagicMirror>();
        mirror.m_TextureSize = 512;

        // Where the mirror puts the viewer's eye (its plane sits the clip offset in front of the surface).
        var plane = new Vector4(0, 0, -1, MirrorZ - mirror.m_ClipPlaneOffset);
        var image = Vector3.Transform(eye, MagicMirror.ReflectionMatrix(plane));
        SplitCamera("Direct", image, Quat.LookRotation(-Vec3.Forward), new Rect(0.5f, 0, 0.5f, 1));
        viewer.CullingMask = -1;

        var colours = new[] { 0xE23A2E, 0x2BB673, 0x2F80ED, 0xFFD23F, 0xB04CE0, 0xFF7A2A, 0x35E8FF, 0xF2F5FA };
        for (int i = 0; i < 14; i++)
        {
            var box = GameObject.CreatePrimitive(i % 3 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, "Block" + i);
            float x = -6f + (i * 37 % 13), y = 0.5f + (i * 5 % 4), z = -4f - (i * 7 % 9);
            box.Transform.SetPositionAndRotation(new Vector3(x, y, z), Quat.Euler(0, i * 23, 0));
            box.Transform.LocalScale = new Vector3(1.5f + i % 3, 1.2f + i % 2, 1.5f);
            box.GetComponent<MeshRenderer>()!.SharedMaterial = Material.Colored(Color.Hex((uint)colours[i % colours.Length]), "Block" + i);
        }
        var floor = GameObject.CreatePrimitive(PrimitiveType.Plane, "Floor");
        floor.Transform.LocalScale = new Vector3(80, 1, 80);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = Material.Colored(Color.Hex(0x5A6070), "Floor");
        Caption("MIRROR TEST   left: the mirror   right: the direct view from the mirror image");
    }

    private static Camera SplitCamera(string name, Vector3 at, Quaternion rotation, Rect viewport)
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.SetPositionAndRotation(at, rotation);
        var cam = go.AddComponent<Camera>();
        cam.Rect = viewport;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Hex(0x1A2030);
        cam.FieldOfView = 60f;
        return cam;
    }

    private static void Caption(string text)
    {
        var canvas = new GameObject("Caption");
        canvas.AddComponent<Canvas>().SortingOrder = 1;
        canvas.AddComponent<RectTransform>().Stretch();
        var label = new GameObject("Text");
        label.Transform.SetParent(canvas.Transform, false);
        var rt = label.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.AnchoredPosition = new Vector2(0, 24);
        rt.SizeDelta = new Vector2(1200, 30);
        var t = label.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 20;
        t.Color = Color.White;
        t.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>The game's city with the mirror wall, looked at from the street, as a mission shows it.</summary>
    private static void BuildBench(int textureSize)
    {
        var layout = Game.Scenes.CityGenerator.Build(Game.Scenes.CityGenerator.DefaultSeed);
        var start = new GameObject("Start").Transform;
        start.SetPositionAndRotation(layout.Crossing(2, 2), Quaternion.Identity);
        var root = new GameObject("Wall");
        var mirror = Game.Scenes.MissionShowpieces.Mirror(root, "MirrorSurface", start.Position + new Vector3(-7.4f, 1.95f, 14f),
            Vector3.Normalize(new Vector3(1f, 0, -0.45f)), 4.2f, 3f, Color.Hex(0xE8EEF4));
        mirror.m_TextureSize = textureSize;
        var cam = new GameObject("BenchCamera") { Tag = "MainCamera" };
        cam.Transform.Position = start.Position + new Vector3(-1f, 2.5f, 6.5f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f; c.FarClipPlane = 600f;
        var bench = cam.AddComponent<MirrorBench>();
        bench.Mirror = mirror;
        bench.LookAt = mirror.Transform.Position;
        Caption("MIRROR BENCH " + textureSize.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The city's two mirrors as a mission places them, seen from across the street from the landmark's glass.</summary>
    private static void BuildCity()
    {
        var layout = Game.Scenes.CityGenerator.Build(Game.Scenes.CityGenerator.DefaultSeed);
        var start = new GameObject("Start").Transform;
        start.SetPositionAndRotation(layout.Crossing(1, 1), Quaternion.Identity);
        Game.Scenes.MissionShowpieces.MirrorWall(start);
        var glass = Game.Scenes.MissionShowpieces.TowerGlass(start.Position);
        var cam = new GameObject("CityCamera") { Tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f; c.FarClipPlane = 600f;
        // The camera's own sky, a clear noon over the city's dusk: the glass must show it too, as its reflection camera takes it.
        var noon = new Material("NoonSky");
        noon.SetColor("_SkyTop", Color.Hex(0x2D6FD8));
        noon.SetColor("_SkyHorizon", Color.Hex(0xBFE3F5));
        cam.AddComponent<Skybox>().Material = noon;
        if (glass != null)
        {
            var at = glass.Transform.Position;
            cam.Transform.Position = new Vector3(at.X, 1.8f, at.Z) + glass.Transform.Up * 9f + Vector3.Cross(Vec3.Up, glass.Transform.Up) * 14f;
            cam.Transform.LookAt(at + new Vector3(0, 2f, 0));
        }
        Caption("MIRROR CITY");
    }

    /// <summary>Cycles through four cases a frame range each and logs the median frame time of each: the mirror in view on
    /// and off, and out of view on and off. The first cycle warms up and is not counted.</summary>
    internal sealed class MirrorBench : Behaviour
    {
        public MagicMirror? Mirror;
        public Vector3 LookAt;
        public int FramesPerCase = 15, Cycles = 16;
        private static readonly string[] Cases = { "in view, mirror on", "in view, mirror off", "out of view, mirror on", "out of view, mirror off" };
        private readonly List<double>[] times = Cases.Select(_ => new List<double>()).ToArray();
        private int frame;
        private bool reported;

        protected internal override void Update()
        {
            if (Mirror == null || reported) return;
            int step = frame / FramesPerCase, which = step % Cases.Length, cycle = step / Cases.Length;
            // The time of the frame before this one belongs to the case that frame showed; a case's first frame is skipped.
            if (frame > 0 && cycle >= 1 && (frame - 1) / FramesPerCase == step)
                times[which].Add(Time.unscaledDeltaTime * 1000.0);
            if (cycle >= Cycles) { Report(); return; }
            Mirror.Enabled = which % 2 == 0;
            Transform.LookAt(which < 2 ? LookAt : Transform.Position + (Transform.Position - LookAt) with { Y = 0 });
            frame++;
        }

        private void Report()
        {
            reported = true;
            static double Median(List<double> l) { var s = l.OrderBy(x => x).ToList(); return s.Count == 0 ? 0 : s[s.Count / 2]; }
            var m = times.Select(Median).ToArray();
            var inv = CultureInfo.InvariantCulture;
            Debug.Log(string.Format(inv, "Mirror bench ({6} x {6}): median frame {0:0.00} ms in view with the mirror on, {1:0.00} ms off ({2:0.00}x); out of view {3:0.00} ms on, {4:0.00} ms off ({5:0.00}x)",
                m[0], m[1], m[0] / Math.Max(1e-9, m[1]), m[2], m[3], m[2] / Math.Max(1e-9, m[3]), Mirror!.m_TextureSize));
        }
    }
}
