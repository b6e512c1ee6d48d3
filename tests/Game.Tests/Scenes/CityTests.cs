using System.Numerics;
using Platform;

namespace Game.Tests.Scenes;

public class CityTests
{
    private static (GameHost host, CityLayout layout) Build(int seed, int blocks = CityGenerator.DefaultBlocks)
    {
        var host = new GameHost(new HostOptions());
        CityLayout? layout = null;
        host.SceneManager.Register("City", _ => layout = CityGenerator.Build(seed, blocks));
        host.LoadSceneNow("City");
        return (host, layout!);
    }

    /// <summary>
    /// One string per renderer, in traversal order, so two lists match only when the objects also
    /// come in the same order. Strings stay comparable after their host is disposed.
    /// </summary>
    private static List<string> Fingerprint(GameHost host) =>
        host.SceneManager.ActiveScene.GetRootGameObjects().First(g => g.Name == "City")
            .GetComponentsInChildren<MeshRenderer>().Select(r => $"{r.GameObject.Name} {r.Transform.Position} {r.Transform.LossyScale} {r.SharedMaterial!.Color}").ToList();

    [Fact]
    public void A_mesh_builder_takes_meshes_past_the_point_where_its_blocks_stop_growing()
    {
        // Its lists grow in blocks that double up to a cap; a mesh far past the doubling must still come out whole.
        var b = new Game.Scenes.MeshBuilder();
        const int quads = 20_000;
        for (int i = 0; i < quads; i++) b.Quad(new Vector3(i, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), Vector3.UnitY);
        var mesh = b.ToMesh("big");
        Assert.Equal(quads * 4, mesh.Vertices.Length);
        Assert.Equal(quads * 6, mesh.Triangles.Length);
        Assert.Equal(quads * 4 - 1, mesh.Triangles[^1]);
        Assert.Equal(new Vector3(quads - 0.5f, 0, 0.5f), mesh.Vertices[^1]); // the last quad, wound to face up
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_another()
    {
        var (h1, _) = Build(7);
        var a = Fingerprint(h1);
        h1.Dispose();
        var (h2, _) = Build(7);
        var b = Fingerprint(h2);
        h2.Dispose();
        var (h3, _) = Build(8);
        var c = Fingerprint(h3);
        h3.Dispose();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    // Everything a city object is: its place in the tree, where it stands, its look, collider and tag.
    private static List<string> Full(GameObject city) =>
        city.GetComponentsInChildren<Transform>(true).Select(t =>
        {
            var g = t.GameObject;
            var mr = g.GetComponent<MeshRenderer>();
            var box = g.GetComponent<BoxCollider>();
            return $"{t.Parent?.Name}/{g.Name} {g.ActiveSelf} {g.Layer} {t.Position} {t.Rotation} {t.LossyScale} {g.Tag} "
                + $"{mr?.Enabled} {mr?.Mesh?.Name} {Shape(mr?.Mesh)} {mr?.SharedMaterial?.Color} {mr?.SharedMaterial?.Emission} {mr?.CastShadows} "
                + $"{box?.Enabled} {box?.Size} {box?.Center}";
        }).ToList();

    // A kept mesh is shared by every later city: its content, not only its size, must stay as it was made.
    private static string Shape(Mesh? m) => m == null ? "" :
        $"{m.Vertices.Length} {m.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v)} {m.Triangles.Sum(i => (long)i)} {m.Version}";

    private static GameObject CityOf(GameHost host) =>
        host.SceneManager.ActiveScene.GetRootGameObjects().First(g => g.Name == "City");

    [Fact]
    public void A_mission_played_in_the_kept_city_leaves_nothing_behind_for_the_next_one()
    {
        List<string> expected;
        using (var fresh = Missions.Load(2)) expected = Full(CityOf(fresh));

        using var host = Missions.Load(1);
        using (var bot = new Autoplayer(host) { DriveMenus = false, MissionLimit = 1, RetryOnDefeat = false })
            Assert.True(host.RunUntil(() => bot.Done, 400f));
        var city = CityOf(host);
        var meshes = city.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToList();
        // Besides the fight itself: a parked car shoved, a lamp knocked off, a thing left lying in a block, a wall
        // given a look of its own, a collider switched off.
        city.Transform.Find("ParkedCars")!.GetChild(0).Position += new Vector3(3f, 0f, 1f);
        EngineObject.Destroy(city.GetComponentsInChildren<Transform>().First(t => t.Name == "Lamp").GameObject);
        new GameObject("Debris").Transform.SetParent(city.Transform.Find("Block0")!, false);
        var wall = city.GetComponentsInChildren<BoxCollider>().First(b => b.GameObject.Tag == Tags.Wall);
        wall.GetComponent<MeshRenderer>()!.Material.Color = Color.Red;
        wall.Enabled = false;
        host.RunFrames(2);

        host.Prefs.SetInt(PrefKeys.CurrentMission, 2);
        host.LoadSceneNow(SceneNames.GameScene);
        var again = CityOf(host);
        Assert.Equal(expected, Full(again));
        // The same city, kept: its meshes were not made again.
        Assert.Equal(meshes, again.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh));
    }

    [Fact]
    public void A_later_scene_gets_the_kept_city_the_same_as_a_fresh_one_and_another_seed_or_size_is_made_anew()
    {
        using var fresh = new GameHost(new HostOptions());
        CityLayout? freshLayout = null;
        fresh.SceneManager.Register("City", _ => freshLayout = CityGenerator.Build(7));
        fresh.LoadSceneNow("City");
        var expected = Full(GameObject.Find("City")!);
        fresh.Dispose();

        using var host = new GameHost(new HostOptions());
        (int Seed, int Blocks) ask = (7, CityGenerator.DefaultBlocks);
        CityLayout? layout = null;
        host.SceneManager.Register("City", _ => layout = CityGenerator.Build(ask.Seed, ask.Blocks));
        List<string> Load()
        {
            host.LoadSceneNow("City");
            host.RunFrames(1);
            return Full(GameObject.Find("City")!);
        }
        var first = Load();
        var firstLayout = layout!;
        var firstMeshes = GameObject.Find("City")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToList();
        var again = Load();
        Assert.Equal(expected, first);
        Assert.Equal(expected, again);
        // Kept, not generated again: the same layout and meshes, in new objects.
        Assert.Same(firstLayout, layout);
        Assert.Equal(firstMeshes, GameObject.Find("City")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh));
        Assert.Equal(firstLayout.Solids.Count, layout!.Solids.Count);

        foreach (var other in new[] { (8, CityGenerator.DefaultBlocks), (7, 4) })
        {
            ask = other;
            var made = Load();
            Assert.NotSame(firstLayout, layout);
            Assert.Equal((other.Item1, other.Item2), (layout!.Seed, layout.Blocks));
            Assert.NotEqual(expected, made);
            var (h, freshOther) = Build(other.Item1, other.Item2);
            Assert.Equal(freshOther.Solids, layout.Solids);
            h.Dispose();
        }
        // Back to the first city: generated again, and still the same.
        ask = (7, CityGenerator.DefaultBlocks);
        Assert.Equal(expected, Load());
        Assert.Equal(firstLayout.Solids, layout!.Solids);
    }

    [Fact]
    public void The_loading_screen_before_the_mission_list_makes_the_city_and_the_mission_plays_in_it()
    {
        using var host = Missions.ForBot(12345);
        host.LoadSceneNow(SceneNames.LevelsLoading);
        // Its first frame shows the screen without the wait.
        host.Frame();
        Assert.Null(CityGenerator.KeptLayout);
        host.Frame();
        var made = CityGenerator.KeptLayout;
        Assert.Equal(MissionScene.CitySeed, made?.Seed);

        // Listed for the window to upload while the mission list shows: each of the city's own meshes once.
        var ahead = host.Rendering.MeshesAhead;
        Assert.Equal(ahead.Count, ahead.Distinct().Count());
        Assert.All(ahead, m => Assert.Null(m.PrimitiveKind));

        host.Prefs.SetInt(PrefKeys.CurrentMission, 1);
        host.LoadSceneNow(SceneNames.GameScene);
        Assert.Same(made, SceneWorld<MissionWorld>.Current!.Layout);
        var renderers = GameObject.Find("City")!.GetComponentsInChildren<MeshRenderer>();
        var shown = renderers.Select(r => r.Mesh!).Where(m => m.PrimitiveKind == null).ToHashSet();
        Assert.True(shown.SetEquals(ahead));

        // And where every piece will rest, to the bit, so the window can merge them ahead and hand the merged copy over.
        var resting = host.Rendering.RestingAhead;
        var placed = renderers.Select(r => new RestingPiece(r.Mesh!, r.SharedMaterial, r.GameObject.Layer, r.Transform.LocalToWorldMatrix)).ToList();
        Assert.Equal(placed.Count, resting.Count);
        Assert.Equal(placed.ToHashSet(), resting.ToHashSet());
    }

    [Fact]
    public void City_has_streets_buildings_with_lit_windows_parks_and_props_with_few_materials()
    {
        var (host, layout) = Build(CityGenerator.DefaultSeed);
        using var _ = host;
        var city = GameObject.Find("City")!;
        var renderers = city.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count(r => r.GameObject.Name.StartsWith("Building")) > 40);
        Assert.True(layout.ParkBlocks.Count >= 2);
        Assert.Contains(renderers, r => r.GameObject.Name == "WindowsWarm" && r.Mesh!.Triangles.Length > 100 && r.SharedMaterial!.Emission != Color.Black);
        Assert.Contains(renderers, r => r.GameObject.Name == "Lamp");
        Assert.Contains(renderers, r => r.GameObject.Name.StartsWith("Crown"));
        Assert.Contains(renderers, r => r.GameObject.Name == "Body" && r.Transform.Parent!.Name.StartsWith("ParkedCar"));
        // Few shared looks, so the window can batch the boxes.
        Assert.True(renderers.Select(r => r.SharedMaterial).Distinct().Count() < 40);
        var heights = renderers.Where(r => r.GameObject.Name.StartsWith("Building") && !r.GameObject.Name.Contains("Roof")).Select(r => r.Transform.LossyScale.Y).ToList();
        Assert.True(heights.Max() > 2.5f * heights.Min());
        Assert.True(host.Rendering.Settings.Fog);
    }

    [Fact]
    public void A_buildings_windows_come_before_its_walls_and_its_glass_before_the_lit_panes()
    {
        // Drawn in this order: the walls' hidden parts fail the depth test, and far off, where the pane and the glass tie in
        // depth, the pane in front still shows.
        var (host, _) = Build(CityGenerator.DefaultSeed, 3);
        using var _h = host;
        int buildings = 0;
        static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);
        foreach (var block in Children(GameObject.Find("City")!.Transform).Where(t => t.GameObject.Name.StartsWith("Block")))
        {
            var seen = new List<string>();
            foreach (var name in Children(block).Select(t => t.GameObject.Name))
            {
                if (name.StartsWith("Building") && !name.EndsWith("Roof") && !name.EndsWith("Top") && !seen.Contains(name))
                {
                    buildings++;
                    Assert.Contains("Glass", seen);
                    seen.Clear();
                    seen.Add(name);
                    continue;
                }
                if (name is "WindowsWarm" or "WindowsCool") Assert.Contains("Glass", seen);
                seen.Add(name);
            }
        }
        Assert.True(buildings > 10);
    }

    [Fact]
    public void Streets_are_open_buildings_are_solid_and_a_bot_finds_its_way_around_a_block()
    {
        var (host, layout) = Build(CityGenerator.DefaultSeed);
        using var _ = host;
        Assert.False(layout.IsBlocked(layout.Crossing(3, 3)));
        Assert.True(layout.IsOnRoad(layout.Crossing(2, 4)));
        // ParkBlocks holds block indices, so each centre is paired with its index to find the
        // first block that is not a park. Centres are 2D: their Y is the world's Z.
        var block = layout.BlockCentres.Select((c, i) => (c, i)).First(b => !layout.ParkBlocks.Contains(b.i)).c;
        Assert.True(layout.IsBlocked(new Vector3(block.X, 0, block.Y)));

        // From one side of a block to the other: the first waypoint must be reachable in a straight line.
        var from = new Vector3(block.X, 0, block.Y - CityLayout.Pitch / 2);
        var to = new Vector3(block.X, 0, block.Y + CityLayout.Pitch / 2);
        var p = from;
        // Asks again for a waypoint from each new position. The cap of 40 steps ends a route that
        // goes in circles, and the distance check after the loop then fails it.
        for (int i = 0; i < 40 && Vector3.Distance(p, to) > 1f; i++)
        {
            var next = layout.NextWaypoint(p, to);
            Assert.True(layout.ClearLine(p, next));
            p = next;
        }
        Assert.True(Vector3.Distance(p, to) <= 1f);
    }

    [Fact]
    public void Merged_pieces_face_their_normals_and_markings_stay_local()
    {
        // The window culls back faces of these single-sided meshes: a pane wound the wrong way would vanish.
        var (host, _) = Build(CityGenerator.DefaultSeed);
        using var _h = host;
        // A null PrimitiveKind picks the merged meshes out from the stock shapes. Requiring Glass
        // among them keeps the loop below from passing on an empty list.
        var merged = GameObject.Find("City")!.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh!.PrimitiveKind == null).ToList();
        Assert.Contains(merged, r => r.GameObject.Name == "Glass");
        foreach (var r in merged)
        {
            var m = r.Mesh!;
            for (int t = 0; t < m.Triangles.Length; t += 3)
            {
                Vector3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
                // The cross product of two edges must point to the same side as the first corner's
                // normal. Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1), so that normal needs a
                // positive Z. A triangle without area gives 0 and fails.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Triangles[t]]) > 0, $"{m.Name} triangle {t / 3}");
            }
        }
        // Markings come in pieces of about a block, so what is out of view can be skipped.
        var marks = merged.Where(r => r.GameObject.Name == "Markings").ToList();
        Assert.True(marks.Count > 1);
        foreach (var r in marks)
        {
            var (min, max) = r.Mesh!.Bounds;
            Assert.True(max.X - min.X <= CityLayout.Pitch + CityLayout.RoadWidth && max.Z - min.Z <= CityLayout.Pitch + CityLayout.RoadWidth, r.Mesh.Name);
        }
    }

    [Theory]
    [InlineData(CityGenerator.DefaultBlocks)]
    [InlineData(3)]
    public void The_road_and_kerbs_draw_only_what_shows_and_keep_their_boxes(int blocks)
    {
        var (host, layout) = Build(CityGenerator.DefaultSeed, blocks);
        using var _h = host;
        float h = layout.HalfExtent;
        const float kerb = (CityLayout.BlockSize + 0.4f) / 2, walk = CityLayout.BlockSize / 2;
        // The road is one box and one collider, drawn as a block's stretch of street per piece.
        var city = GameObject.Find("City")!.Transform;
        var roads = Enumerable.Range(0, city.ChildCount).Select(i => city.GetChild(i).GameObject).Where(g => g.Name == "Road").ToList();
        Assert.True(roads.Count >= blocks * blocks);
        foreach (var road in roads)
        {
            Assert.Equal(new Vector3(0, -0.5f, 0), road.Transform.Position);
            Assert.Equal(new Vector3(2 * h, 1, 2 * h), road.Transform.LossyScale);
            var (min, max) = road.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            Assert.True((max.X - min.X) * 2 * h <= CityLayout.Pitch + CityLayout.RoadWidth + 1 && (max.Z - min.Z) * 2 * h <= CityLayout.Pitch + CityLayout.RoadWidth + 1);
        }
        Assert.Equal(Vector3.One, Assert.Single(roads, r => r.GetComponent<BoxCollider>() != null).GetComponent<BoxCollider>()!.Size);
        // Open road: drawn once. Under a kerb: left out. Near the kerb's edge: either.
        var streets = roads.SelectMany(Top).ToList();
        for (float x = -h + 0.37f; x < h; x += 1.9f)
            for (float z = -h + 0.53f; z < h; z += 1.9f)
            {
                float under = layout.BlockCentres.Max(c => MathF.Min(kerb - MathF.Abs(x - c.X), kerb - MathF.Abs(z - c.Y)));
                Covered(streets, new Vector2(x, z), under <= 0 ? 1 : under > 0.26f ? 0 : -1);
            }

        // A kerb: its rim beyond the sidewalk once, under the sidewalk nothing.
        var curb = GameObject.Find("Block0")!.Transform.Find("Curb")!.GameObject;
        Assert.Equal(new Vector3(2 * kerb, CityLayout.SidewalkHeight - 0.04f, 2 * kerb), curb.Transform.LossyScale);
        var rim = Top(curb);
        for (float x = -kerb + 0.013f; x < kerb; x += 0.07f)
            foreach (float z in new[] { -kerb + 0.01f, -kerb + 0.19f, -walk + 0.6f, -walk + 0.02f, 0f, walk - 0.3f, walk + 0.05f, kerb - 0.01f })
            {
                float depth = MathF.Min(walk - MathF.Abs(x), walk - MathF.Abs(z));
                Covered(rim, new Vector2(x, z), depth <= 0 ? 1 : depth > 0.01f ? 0 : -1);
            }

        // The land round the city: its tops' tiles cover each once.
        var lands = Enumerable.Range(0, city.ChildCount).Select(i => city.GetChild(i).GameObject).Where(g => g.Name == "Land").ToList();
        foreach (var box in lands.GroupBy(g => g.Transform.Position))
        {
            var size = box.First().Transform.LossyScale;
            var tiles = box.SelectMany(Top).ToList();
            Assert.True(box.Count() > 4);
            for (float x = -size.X / 2 + 0.7f; x < size.X / 2; x += 23.3f)
                for (float z = -size.Z / 2 + 0.3f; z < size.Z / 2; z += 17.9f)
                    Covered(tiles, new Vector2(x, z), 1);
        }
        Assert.Equal(4, lands.Select(g => g.Transform.Position).Distinct().Count());

        // A sidewalk: where nothing stands on it once, well under its buildings or lawn nothing.
        foreach (int k in new[] { layout.ParkBlocks[0], Enumerable.Range(0, blocks * blocks).First(b => !layout.ParkBlocks.Contains(b)) })
        {
            var block = GameObject.Find("Block" + k)!.Transform;
            var c = layout.BlockCentres[k];
            var covers = block.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.GameObject.Name == "Lawn" || (r.GameObject.Name.StartsWith("Building") && r.Transform.Parent == block && !r.GameObject.Name.EndsWith("Roof") && !r.GameObject.Name.EndsWith("Top")))
                .Select(r => (At: new Vector2(r.Transform.Position.X - c.X, r.Transform.Position.Z - c.Y), Half: new Vector2(r.Transform.LossyScale.X, r.Transform.LossyScale.Z) / 2)).ToList();
            Assert.NotEmpty(covers);
            var top = Top(block.Find("Sidewalk")!.GameObject);
            for (float x = -walk + 0.013f; x < walk; x += 0.61f)
                for (float z = -walk + 0.029f; z < walk; z += 0.61f)
                {
                    float depth = covers.Max(f => MathF.Min(f.Half.X - MathF.Abs(x - f.At.X), f.Half.Y - MathF.Abs(z - f.At.Y)));
                    Covered(top, new Vector2(x, z), depth <= 0 ? 1 : depth > 0.51f ? 0 : -1);
                }
        }
    }

    // An up-facing mesh cut from its unit box's top, as triangles in metres round the box's centre (x, z). Each keeps to
    // one side of the top's diagonal, from which its fog is blended.
    private static List<(Vector2 A, Vector2 B, Vector2 C)> Top(GameObject piece)
    {
        var r = piece.GetComponent<MeshRenderer>()!;
        Assert.True(r.SharedMaterial!.FogAsBoxTop);
        var m = r.Mesh!;
        var size = piece.Transform.LossyScale;
        var tris = new List<(Vector2, Vector2, Vector2)>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var v = Enumerable.Range(0, 3).Select(k => m.Vertices[m.Triangles[t + k]]).ToArray();
            // The sides have only the box's corners, where its top's fog is their own.
            if (m.Normals[m.Triangles[t]].Y < 0.5f)
            {
                Assert.All(v, p => Assert.True(MathF.Abs(p.X) == 0.5f && MathF.Abs(p.Y) == 0.5f && MathF.Abs(p.Z) == 0.5f, $"{m.Name} side corner {p}"));
                continue;
            }
            Assert.All(v, p => Assert.Equal(0.5f, p.Y));
            Assert.False(v.Any(p => p.X + p.Z > 1e-4f) && v.Any(p => p.X + p.Z < -1e-4f), $"{m.Name} triangle {t / 3} crosses the diagonal");
            var w = v.Select(p => new Vector2(p.X * size.X, p.Z * size.Z)).ToArray();
            tris.Add((w[0], w[1], w[2]));
        }
        return tris;
    }

    // times < 0: at most once.
    private static void Covered(List<(Vector2 A, Vector2 B, Vector2 C)> tris, Vector2 p, int times)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        // Wound to face up: clockwise seen in (x, z).
        int n = tris.Count(t => Cross(t.B - t.A, p - t.A) <= 0 && Cross(t.C - t.B, p - t.B) <= 0 && Cross(t.A - t.C, p - t.C) <= 0);
        Assert.True(times < 0 ? n <= 1 : n == times, $"{p} drawn {n} times");
    }
}
