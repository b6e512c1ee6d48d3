using System.Numerics;
using Platform;
using Platform.Vehicles;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>What the mission scene shows besides the fight: the opening cutscene, the day-night sky, the mirrors of the city,
/// the hero's own drone look and the ring that marks the hero.</summary>
public static class MissionShowpieces
{
    /// <summary>The mirrors' own surfaces sit on the layer reflections leave out, so a mirror never shows a stale picture of another.</summary>
    public const int MirrorLayer = MagicMirror.NeverReflectedLayer;

    /// <summary>The city's mirrors draw their reflections at 512 x 512: at the default 256 a wall close up shows its texels.</summary>
    public const int GameMirrorTexture = 512;

    /// <summary>The city's mirrors take turns, each drawing its reflection every other frame: a reflection costs about as much
    /// as a third of the street view, and one a frame old is held on the glass by the view it was drawn for.</summary>
    public const int GameMirrorRedraw = 2;

    public static void Place(int mission, Transform start, int heroIndex, GameObject missionSetup, GameObject drone)
    {
        MissionCutscenes.Place(mission, start, heroIndex);
        if (HasNightfall(mission)) DayNight(missionSetup);
        MirrorWall(start);
        TowerGlass(start.Position);
        DroneLooks(drone);
        HeroMarker();
    }

    // ---- the sky ----

    /// <summary>Every third mission runs into the night and back.</summary>
    public static bool HasNightfall(int mission) => mission % 3 == 0;

    /// <summary>The city's dusk as a skybox, so the cycle comes back to the sky the city was built with.</summary>
    public static Material DaySky() => Sky("DuskSky", 0x1C2B5A, 0xE89A6A, 0x9A8C98, 0x6A6E86, 1f);

    /// <summary>Night: a deep sky, dark fog, dim ambient light and almost no sun; the lit windows and lamps carry the street.</summary>
    public static Material NightSky() => Sky("NightSky", 0x03060F, 0x1A2342, 0x111729, 0x2C3354, 0.18f);

    private static Material Sky(string name, uint top, uint horizon, uint fog, uint ambient, float sun)
    {
        var m = new Material(name);
        m.SetColor("_SkyTop", Color.Hex(top));
        m.SetColor("_SkyHorizon", Color.Hex(horizon));
        m.SetColor("_FogColor", Color.Hex(fog));
        m.SetColor("_AmbientColor", Color.Hex(ambient));
        m.SetFloat("_SunIntensity", sun);
        return m;
    }

    private static void DayNight(GameObject missionSetup)
    {
        var day = DaySky();
        var settings = RenderSettings.Current;
        settings.Skybox = day;
        settings.UpdateEnvironment();
        var cycle = new GameObject("SkyCycle");
        cycle.Transform.SetParent(missionSetup.Transform, false);
        var sky = cycle.AddComponent<skyboxChange>();
        sky.day = day;
        sky.night = NightSky();
    }

    // ---- mirrors ----

    /// <summary>A mirror's reflecting surface: a plane whose up is the mirror's normal, its local x and z the width and height.</summary>
    public static MagicMirror Mirror(GameObject parent, string name, Vector3 centre, Vector3 normal, float width, float height, Color tint)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Plane, name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.SetPositionAndRotation(centre, Quat.LookRotation(Vec3.Up, normal));
        go.Transform.LocalScale = new Vector3(width, 1f, height);
        go.Layer = MirrorLayer;
        var mat = new Material("Mirror") { Color = tint, Unlit = true };
        mat.SetTexture("_ReflectionTex", null);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = mat;
        var mirror = go.AddComponent<MagicMirror>();
        // Map markers float high over the city for the map camera; a reflection has no use for them.
        mirror.m_ReflectLayers = ~(1 << Minimap.MarkerLayer);
        mirror.m_RedrawEveryFrames = GameMirrorRedraw;
        return mirror;
    }

    /// <summary>A polished steel wall on the sidewalk ahead of the start, turned half toward the start: from the start it shows
    /// the street behind the hero, and the hero as he runs up to it.</summary>
    public static MagicMirror MirrorWall(Transform start)
    {
        var ahead = Vector3.Normalize(start.Forward with { Y = 0 });
        var side = Vector3.Cross(Vec3.Up, ahead);
        var root = new GameObject("MirrorWall");
        var foot = start.Position + ahead * 12f - side * 7.6f;
        root.Transform.SetPositionAndRotation(foot, Quat.LookRotation(Vector3.Transform(side, Quat.Euler(0, 45, 0))));
        var frame = Mat(Color.Hex(0x2B2F36));
        Part(root, "Frame", PrimitiveType.Cube, new Vector3(0, 1.9f, -0.12f), new Vector3(4.6f, 3.4f, 0.2f), frame);
        Part(root, "Plinth", PrimitiveType.Cube, new Vector3(0, 0.2f, 0), new Vector3(5f, 0.4f, 0.8f), Mat(Color.Hex(0x4A4F58)));
        var normal = root.Transform.Forward;
        // Twice the default size: the wall fills much of the view as the hero runs up to it.
        var mirror = Mirror(root, "MirrorSurface", root.Transform.TransformPoint(new Vector3(0, 1.95f, 0.0f)), normal, 4.2f, 3f, Color.Hex(0xE8EEF4));
        mirror.m_TextureSize = GameMirrorTexture;
        return mirror;
    }

    /// <summary>How far from the start the landmark tower may stand.</summary>
    public const float LandmarkReach = 80f;

    /// <summary>The tallest tower near the start gets a glass face toward it: the landmark reflects the street and the sky.</summary>
    public static MagicMirror? TowerGlass(Vector3 from)
    {
        var city = GameObject.Find("City");
        if (city == null) return null;
        MeshRenderer? tallest = null;
        foreach (var r in city.GetComponentsInChildren<MeshRenderer>())
        {
            var n = r.GameObject.Name;
            if (!n.StartsWith("Building", StringComparison.Ordinal) || n.EndsWith("Top", StringComparison.Ordinal) || n.EndsWith("Roof", StringComparison.Ordinal)) continue;
            // Among the towers round the start, so the player sees it from the first step.
            if (Vector2.Distance(new Vector2(r.Transform.Position.X, r.Transform.Position.Z), new Vector2(from.X, from.Z)) > LandmarkReach) continue;
            if (tallest == null || r.Transform.LocalScale.Y > tallest.Transform.LocalScale.Y) tallest = r;
        }
        if (tallest == null) return null;
        var t = tallest.Transform;
        var size = t.LocalScale;
        var c = t.Position;
        // The face that looks most toward the start.
        var to = from - c;
        bool alongX = MathF.Abs(to.X) * size.Z > MathF.Abs(to.Z) * size.X;
        var normal = alongX ? new Vector3(MathF.Sign(to.X), 0, 0) : new Vector3(0, 0, MathF.Sign(to.Z));
        float half = alongX ? size.X / 2 : size.Z / 2, width = alongX ? size.Z : size.X;
        var root = new GameObject("LandmarkGlass");
        // Just out from the window panes, and clear of the shopfronts at the foot.
        float bottom = 4.5f, height = size.Y - bottom - 0.5f;
        var centre = new Vector3(c.X, c.Y - size.Y / 2 + bottom + height / 2, c.Z) + normal * (half + 0.2f);
        var glass = Mirror(root, "TowerGlass", centre, normal, width - 0.6f, height, Color.Hex(0x9DBCE0));
        glass.m_TextureSize = GameMirrorTexture;
        // Dark mullions over the glass, a floor apart and a bay apart, so it reads as a curtain wall and not as a hole.
        var steel = Mat(Color.Hex(0x1E232B));
        var along = Vector3.Cross(Vec3.Up, normal);
        for (float y = 3.5f; y < height - 0.5f; y += 3.5f)
            Part(root, "Transom", PrimitiveType.Cube, centre + Vec3.Up * (y - height / 2) + normal * 0.06f, Vector3.Abs(along * (width - 0.6f)) + new Vector3(0, 0.25f, 0) + Vector3.Abs(normal) * 0.1f, steel);
        int bays = Math.Max(1, (int)(width / 6f));
        for (int i = 1; i < bays; i++)
            Part(root, "Mullion", PrimitiveType.Cube, centre + along * ((i / (float)bays - 0.5f) * (width - 0.6f)) + normal * 0.06f, new Vector3(0, height, 0) + Vector3.Abs(along) * 0.25f + Vector3.Abs(normal) * 0.1f, steel);
        return glass;
    }

    // ---- the drone and the hero ----

    /// <summary>Six liveries over the drone's shell, one per hero; the drone shows the chosen hero's when it first flies.</summary>
    private static void DroneLooks(GameObject drone)
    {
        var body = drone.Transform.Find("Body")?.GameObject;
        if (body == null) return;
        var looks = new GameObject[HeroModels.Count];
        for (int i = 0; i < looks.Length; i++)
        {
            var h = HeroModels.Heroes[i];
            var look = Node(body, "Look" + h.Name, Vector3.Zero);
            var primary = Mat(h.Primary);
            var secondary = Mat(h.Secondary);
            Part(look, "Shell", PrimitiveType.Sphere, new Vector3(0, 0.01f, 0), new Vector3(0.74f, 0.34f, 0.94f), primary);
            Part(look, "Stripe", PrimitiveType.Cube, new Vector3(0, 0.13f, 0), new Vector3(0.24f, 0.09f, 0.84f), secondary);
            Part(look, "Visor", PrimitiveType.Sphere, new Vector3(0, -0.02f, 0.43f), new Vector3(0.24f, 0.18f, 0.14f), Glow(h.Glow, 2.2f));
            foreach (var (x, z) in new[] { (0.62f, 0.62f), (-0.62f, 0.62f), (-0.62f, -0.62f), (0.62f, -0.62f) })
                Part(look, "Guard", PrimitiveType.Cylinder, new Vector3(x, 0.06f, z), new Vector3(0.64f, 0.025f, 0.64f), i % 2 == 0 ? secondary : primary);
            look.SetActive(false);
            looks[i] = look;
        }
        drone.AddComponent<On_Drone>().Drone = looks;
    }

    /// <summary>A soft ring on the ground that goes wherever the hero goes, on foot or flying.</summary>
    private static void HeroMarker()
    {
        var point = new GameObject("HeroMarker");
        point.AddComponent<Player_Target>();
        var ring = Part(point, "Ring", PrimitiveType.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(1.5f, 0.01f, 1.5f),
            Mat(Color.Hex(0x35E8FF, 0.28f), Color.Hex(0x1A7080), transparent: true));
        ring.SetActive(false);
        point.AddComponent<TrackedMarker>().Look = ring;
    }
}
