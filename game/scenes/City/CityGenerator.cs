using System.Numerics;
using Platform;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>Builds the city of the mission scene from a seed: streets with sidewalks and markings, buildings with lit
/// windows, parks, lamps, trees and parked cars, the ground, the sky and the fog. The same seed gives the same city.</summary>
public static class CityGenerator
{
    public const int DefaultSeed = 7;
    public const int DefaultBlocks = 6;

    private sealed class Looks
    {
        public readonly Material[] Facades;
        // Every block's kerb is the same box: one mesh serves them all.
        public readonly Mesh Kerb = KerbRim();
        // A building's walls, a face each, and its top where no roof covers it (see Walls).
        public readonly Mesh[] WallSides = new[] { Vec3.Right, Vec3.Left, Vec3.Forward, Vec3.Back }.Select(WallFace).ToArray();
        public readonly Mesh WallTop = WallFace(Vec3.Up);
        public readonly Material Road, Sidewalk, Curb, Grass, Path, Trunk, Roof, Metal, Glass, Ground, Water, Bench;
        public readonly Material[] Foliage;
        public readonly Material WarmWindow, CoolWindow, LampGlow, Beacon, Marking, Shop;
        public readonly Material[] CarPaints;

        public Looks()
        {
            Facades = new[] { 0x8C8F96, 0xB7A58A, 0x6E7B8B, 0xA35D4A, 0xD2CBBE, 0x4F5866, 0x93806B, 0x5E6E64 }
                .Select(c => Mat(Color.Hex((uint)c))).ToArray();
            Road = Mat(Color.Hex(0x2B2D31));
            Sidewalk = Mat(Color.Hex(0x9A9A96));
            Curb = Mat(Color.Hex(0xC4C2BC));
            // Boxes whose tops are drawn only where nothing covers them, fogged as the whole top (their sides have only
            // the box's corners, where that is their own fog).
            Road.FogAsBoxTop = Sidewalk.FogAsBoxTop = Curb.FogAsBoxTop = true;
            Grass = Mat(Color.Hex(0x3F7A34));
            Path = Mat(Color.Hex(0xB9A27E));
            Trunk = Mat(Color.Hex(0x5A3E28));
            Foliage = new[] { Mat(Color.Hex(0x2E6B2A)), Mat(Color.Hex(0x3D8A33)), Mat(Color.Hex(0x56823A)) };
            Roof = Mat(Color.Hex(0x3A3C40));
            Metal = Mat(Color.Hex(0x5C6068));
            Ground = Mat(Color.Hex(0x2F3A2C));
            Ground.FogAsBoxTop = true;
            Water = Mat(Color.Hex(0x3A78B8), Color.Hex(0x0E2A48));
            Bench = Mat(Color.Hex(0x6B4A2E));
            Glass = Gen(Color.Hex(0x1C2836), Color.Hex(0x060C14));
            WarmWindow = Gen(Color.Hex(0xFFD88A), Color.Hex(0xFFC25A) * 1.3f);
            CoolWindow = Gen(Color.Hex(0xCFE6FF), Color.Hex(0x9CCBFF) * 1.1f);
            Shop = Gen(Color.Hex(0xE9C98E), Color.Hex(0xC89A50) * 0.9f);
            LampGlow = Glow(Color.Hex(0xFFE6A8), 2.2f);
            Beacon = Glow(Color.Hex(0xFF2020), 2.5f);
            Marking = Gen(Color.Hex(0xE8E4D8), Color.Hex(0x202020));
            CarPaints = new[] { 0xC8262E, 0x2456A6, 0xE8E8E8, 0x1E1E22, 0x3A7D44, 0xD9A21B, 0x8A8F96 }
                .Select(c => Mat(Color.Hex((uint)c))).ToArray();
        }

        // Generated meshes are single-sided: MeshBuilder winds every quad to face its normal, so the window culls
        // the panes on the far side of a building instead of rasterising them behind its walls.
        private static Material Gen(Color c, Color e) => Mat(c, e);
    }

    /// <summary>The small pieces of a block, merged per material: its posts and trunks, and each building's windows.</summary>
    /// <remarks>A building's windows are objects of their own, made before its walls: the window's static batch then draws
    /// the panes first, so the depth test skips the wall under them instead of shading it twice; and what hides the
    /// building hides its windows too, where a block's worth in one mesh was drawn whole behind the building in front.
    /// The glass goes before the lit panes in front of it: far off, where the depth buffer no longer tells the two apart,
    /// the later one shows, and a pane torn by its own glass flickered.</remarks>
    /// <remarks>One serves a whole city, block after block, its builders emptied by <see cref="Flush"/>: made new for every
    /// block, their growing lists were most of what a city's generation allocated, much of it on the large-object heap.</remarks>
    private sealed class BlockMeshes(Looks looks)
    {
        public readonly MeshBuilder Glass = new(), Warm = new(), Cool = new(), Shop = new(), Posts = new(), Trunks = new();
        private readonly List<(MeshBuilder Builder, PlanPiece Piece)> parts = new(), windows = new();
        private PlanPiece parent;
        private string windowsOf = "";

        /// <summary>Starts a block: the objects of its posts and trunks are made now, before its walls.</summary>
        public void Begin(PlanPiece block)
        {
            parent = block;
            parts.Clear();
            Add(parts, "Posts", Posts, looks.Metal);
            Add(parts, "Trunks", Trunks, looks.Trunk);
        }

        /// <summary>Starts a building of the block: its windows' objects are made now, before its walls.</summary>
        public void BeginWindows(string building)
        {
            windowsOf = building;
            windows.Clear();
            Add(windows, "Glass", Glass, looks.Glass);
            Add(windows, "Shopfronts", Shop, looks.Shop);
            Add(windows, "WindowsCool", Cool, looks.CoolWindow);
            Add(windows, "WindowsWarm", Warm, looks.WarmWindow);
        }

        private void Add(List<(MeshBuilder, PlanPiece)> into, string name, MeshBuilder b, Material mat)
        {
            var piece = parent.Plan.Add(parent, name, Vector3.Zero, Vector3.One, null, mat);
            parent.Plan.NoShadows(piece.Index);
            into.Add((b, piece));
        }

        /// <summary>Hands the building's windows to their renderers.</summary>
        public void FlushWindows() => Flush(windows, windowsOf);

        /// <summary>Hands the block's posts and trunks to their renderers.</summary>
        public void Flush() => Flush(parts, "");

        // A material with no pieces loses its object.
        private void Flush(List<(MeshBuilder Builder, PlanPiece Piece)> list, string of)
        {
            foreach (var (b, piece) in list)
            {
                if (b.IsEmpty) piece.Plan.Drop(piece.Index);
                else piece.Plan.SetMesh(piece.Index, b.ToMesh(parent.Name + of + piece.Name));
                b.Clear();
            }
        }
    }

    // The last city generated in this app run: every mission plays in the same one.
    private sealed class Kept
    {
        public CityPlan? Plan;
        public CityLayout? Layout;
    }

    /// <summary>Builds the city under a new root object "City" and sets the scene's sky and fog.</summary>
    /// <remarks>The city's plan and layout are generated once per seed and size and kept for the next scene: only the
    /// objects are made again. The layout (and its walkable grid) is shared, so it must not be changed.</remarks>
    public static CityLayout Build(int seed = DefaultSeed, int blocks = DefaultBlocks, GameObject? parent = null)
    {
        Prepare(seed, blocks);
        var kept = Statics.Of<Kept>();
        // The sky's light comes right after the city's root, as it always has.
        kept.Plan!.Make(parent, afterRoot: SetSky);
        return kept.Layout!;
    }

    /// <summary>The layout of the city kept for the next scene, if one has been generated in this app run.</summary>
    public static CityLayout? KeptLayout => Statics.Of<Kept>().Layout;

    /// <summary>Generates and keeps the city of a seed and size, without making any object, unless it is kept already:
    /// a loading screen calls it so that the first mission does not wait for it.</summary>
    public static void Prepare(int seed = DefaultSeed, int blocks = DefaultBlocks)
    {
        var kept = Statics.Of<Kept>();
        if (kept.Plan == null || kept.Layout!.Seed != seed || kept.Layout.Blocks != blocks)
        {
            // Only one is kept: the meshes of a city are megabytes.
            (kept.Plan, kept.Layout) = Generate(seed, blocks);
            // The window uploads the city's meshes while the screens before the mission show.
            GameHost.Current.Rendering.MeshesAhead = kept.Plan.Meshes();
            // And where the city's pieces stand, so it can merge them ahead: the first mission's city draws merged at once.
            GameHost.Current.Rendering.RestingAhead = kept.Plan.RestingPieces();
            // The walkable grid too: it depends on the layout alone, and made here it is not a cost of the first
            // mission's build frame.
            kept.Layout.PrepareSearch();
        }
    }

    /// <summary>The city of a seed and size as data, without making any object.</summary>
    public static (CityPlan Plan, CityLayout Layout) Generate(int seed = DefaultSeed, int blocks = DefaultBlocks)
    {
        var rng = new Rng(seed);
        var layout = new CityLayout(blocks, seed);
        var looks = new Looks();
        var plan = new CityPlan();
        var city = plan.Add(null, "City");
        var meshes = new BlockMeshes(looks);

        BuildGround(city, layout, looks);
        BuildStreets(city, layout, looks);

        // A few parks, never the centre crossing's four blocks so the start is among towers.
        var candidates = Enumerable.Range(0, blocks * blocks).ToList();
        int parks = Math.Max(2, blocks * blocks / 7);
        while (layout.ParkBlocks.Count < parks && candidates.Count > 0)
        {
            int k = candidates[rng.Range(0, candidates.Count)];
            candidates.Remove(k);
            var c = layout.BlockCentres[k];
            if (MathF.Abs(c.X) < CityLayout.Pitch && MathF.Abs(c.Y) < CityLayout.Pitch && blocks > 2) continue;
            layout.ParkBlocks.Add(k);
        }

        for (int k = 0; k < layout.BlockCentres.Length; k++)
        {
            var c = layout.BlockCentres[k];
            var block = plan.Add(city, "Block" + k);
            meshes.Begin(block);
            var walk = BuildSidewalk(block, c, looks);
            var covers = new List<Rect>();
            if (layout.ParkBlocks.Contains(k)) BuildPark(block, c, layout, looks, meshes, rng, covers);
            else BuildBuildings(block, c, layout, looks, meshes, rng, covers);
            // Round the block's centre, the sidewalk's own.
            plan.SetMesh(walk.Index, SidewalkTop(covers.Select(f => new Rect(f.X - c.X, f.Y - c.Y, f.Width, f.Height)).ToList()));
            BuildStreetProps(block, c, layout, looks, meshes, rng);
            meshes.Flush();
        }
        BuildParkedCars(city, layout, looks, rng);
        BuildSkyline(city, layout, looks, rng, meshes);
        layout.InvalidateGrid();
        return (plan, layout);
    }

    // Dusk: warm horizon, deep blue top, so the lit windows read well.
    private static readonly SkyLook Dusk = new(Color.Hex(0x1C2B5A), Color.Hex(0xE89A6A), Color.Hex(0x9A8C98), 70f, 430f,
        Color.Hex(0x6A6E86), "Sun", new Vector3(35, -40, 0), Color.Hex(0xFFD2A8), 1.1f);

    private static void SetSky() => Dusk.Apply();

    private static void BuildGround(PlanPiece city, CityLayout layout, Looks looks)
    {
        float h = layout.HalfExtent;
        // The road under the whole grid is one collider, but only its streets are drawn: the blocks' kerbs cover the rest.
        // They come as a block's stretch each, all cut from the one box's top, so the buildings can hide what is behind them.
        var road = new Vector3(0, -0.5f, 0);
        var streets = StreetSurface(layout);
        for (int i = 0; i < streets.Count; i++)
        {
            var piece = city.Plan.Add(city, "Road", road, new Vector3(2 * h, 1f, 2 * h), streets[i], looks.Road);
            if (i == 0) piece.Solid();
        }
        // Open land around the city, faded by the fog. Only its tops show (their sides are under the road's edge or face
        // away), in tiles finer near the city, where buildings hide them.
        foreach (var (x, z, w, d) in new[] { (0f, h + 400, 2 * h + 1600, 800f), (0f, -h - 400, 2 * h + 1600, 800f), (h + 400, 0f, 800f, 2 * h), (-h - 400, 0f, 800f, 2 * h) })
            foreach (var tile in LandTiles(h, x, z, w, d))
                city.Plan.Add(city, "Land", new Vector3(x, -0.52f, z), new Vector3(w, 1f, d), tile, looks.Ground);
    }

    /// <summary>The top of a land box (centre <paramref name="x"/>, <paramref name="z"/>, size <paramref name="w"/> by
    /// <paramref name="d"/>) beside a city <paramref name="h"/> half wide, as tiles in the box's own units.</summary>
    /// <remarks>The tiles share one grid of lines, so every edge is whole on both sides (no pixel slips between two).</remarks>
    private static List<Mesh> LandTiles(float h, float x, float z, float w, float d)
    {
        // From the city's edge outwards the tiles double; across the city, a few to a side.
        float[] outward = { 0, 48, 96, 192, 384, 800 };
        var lines = new SortedSet<float>();
        foreach (var o in outward) { lines.Add(h + o); lines.Add(-h - o); }
        for (int k = 1; k < 6; k++) lines.Add(-h + k * h / 3);
        List<float> Across(float centre, float half)
            => lines.Where(l => l >= centre - half - 1e-3f && l <= centre + half + 1e-3f).Select(l => l - centre).ToList();
        var xs = Across(x, w / 2);
        var zs = Across(z, d / 2);
        var tiles = new List<Mesh>();
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
                tiles.Add(TopPieces(new List<Rect> { new(xs[i], zs[j], xs[i + 1] - xs[i], zs[j + 1] - zs[j]) }, w / 2, d / 2, "Land"));
        return tiles;
    }

    /// <summary>The road's top where no kerb covers it, in the road box's own units (a unit cube scaled to the grid), one
    /// mesh per block's stretch.</summary>
    public static List<Mesh> StreetSurface(CityLayout layout)
    {
        float h = layout.HalfExtent;
        // A little under the kerb, whose side's foot meets it along an edge: a ray slipping past that edge still finds road.
        float w = CityLayout.Pitch / 2 - ((CityLayout.BlockSize + 0.4f) / 2 - 0.25f);
        var cuts = new SortedSet<float> { -h, h };
        foreach (var s in layout.StreetLines) { cuts.Add(MathF.Max(-h, s - w)); cuts.Add(MathF.Min(h, s + w)); }
        var lines = cuts.ToArray();
        float hole = CityLayout.Pitch / 2 - w;
        int n = layout.Blocks;
        int Cell(float v) => Math.Clamp((int)MathF.Floor((v - layout.StreetLines[0]) / CityLayout.Pitch), 0, n - 1);
        var pieces = new List<Mesh>();
        var mb = new MeshBuilder();
        for (int k = 0; k < n * n; k++)
        {
            GridTop(mb, lines, lines, (x, z) => Cell(x) * n + Cell(z) == k
                && !layout.BlockCentres.Any(c => MathF.Abs(x - c.X) < hole && MathF.Abs(z - c.Y) < hole), h, h);
            if (!mb.IsEmpty) pieces.Add(mb.ToMesh("Road" + k));
            mb.Clear();
        }
        return pieces;
    }

    /// <summary>A sidewalk's top where neither its lawn nor its buildings (<paramref name="covers"/>, footprints in metres
    /// round the block's centre) stand on it, in the sidewalk box's own units.</summary>
    private static Mesh SidewalkTop(List<Rect> covers)
    {
        const float r = CityLayout.BlockSize / 2, inner = CityLayout.BlockSize / 2 - 2.5f; // nothing stands nearer the edge
        var cuts = new SortedSet<float> { -inner, inner };
        // Half a metre under what stands on it: hidden there, and no seam at its foot.
        var holes = covers.Select(f => new Rect(f.X + 0.5f, f.Y + 0.5f, f.Width - 1f, f.Height - 1f)).Where(f => f.Width > 0 && f.Height > 0).ToList();
        foreach (var f in holes)
            foreach (var v in new[] { f.X, f.X + f.Width, f.Y, f.Y + f.Height })
                cuts.Add(Math.Clamp(v, -inner, inner));
        // Edges a hair apart make one line: no sliver cells.
        var lines = new List<float>();
        foreach (var v in cuts)
            if (lines.Count == 0 || v - lines[^1] > 1e-3f) lines.Add(v);
        lines[^1] = inner;
        var mb = new MeshBuilder();
        Frame(mb, r, inner, lines.ToArray());
        GridTop(mb, lines.ToArray(), lines.ToArray(), (x, z) => !holes.Any(f => x > f.X && x < f.X + f.Width && z > f.Y && z < f.Y + f.Height), r, r);
        BoxSides(mb);
        return mb.ToMesh("Sidewalk");
    }

    /// <summary>The open cells of a grid over the top of a box <paramref name="hx"/> by <paramref name="hz"/> half wide
    /// (lines in metres round its centre), in the unit box's units.</summary>
    /// <remarks>Every cell keeps its own corners, which its neighbours share, so no pixel slips between two; each is cut
    /// along the top's diagonal from -x+z to +x-z, as the fog is blended from other corners on either side of it.</remarks>
    private static void GridTop(MeshBuilder mb, float[] xs, float[] zs, Func<float, float, bool> open, float hx, float hz)
    {
        Span<Vector3> ring = stackalloc Vector3[4];
        Span<Vector3> half = stackalloc Vector3[5];
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < zs.Length; j++)
            {
                if (!open((xs[i] + xs[i + 1]) / 2, (zs[j] + zs[j + 1]) / 2)) continue;
                // In the unit box's units the diagonal is x + z = 0 whatever the box's size.
                float x0 = xs[i] / (2 * hx), x1 = xs[i + 1] / (2 * hx), z0 = zs[j] / (2 * hz), z1 = zs[j + 1] / (2 * hz);
                ring[0] = new(x0, 0.5f, z0); ring[1] = new(x1, 0.5f, z0); ring[2] = new(x1, 0.5f, z1); ring[3] = new(x0, 0.5f, z1);
                for (int side = -1; side <= 1; side += 2)
                    mb.Polygon(half[..ClipByDiagonal(ring, side, half)], Vec3.Up);
            }
    }

    /// <summary>A kerb's top where the sidewalk does not cover it: its rim, in the kerb box's own units.</summary>
    private static Mesh KerbRim()
    {
        var mb = new MeshBuilder();
        // Up to the sidewalk's side: its edge lies inside that face, so no pixel can slip between the two.
        Frame(mb, (CityLayout.BlockSize + 0.4f) / 2, CityLayout.BlockSize / 2, Array.Empty<float>());
        BoxSides(mb);
        return mb.ToMesh("Curb");
    }

    /// <summary>The band of a square box's top (<paramref name="r"/> half wide) outside a square <paramref name="inner"/>
    /// half wide, in the unit box's units; <paramref name="lines"/> are where cells inside meet its inner edge.</summary>
    /// <remarks>Four mitred sides, each with the box's whole edge as one edge, so the top meets the box's sides as a whole
    /// top did; the mitres lie on the top's diagonal, so no side crosses it.</remarks>
    private static void Frame(MeshBuilder mb, float r, float inner, float[] lines)
    {
        var side = new List<Vector3>();
        for (int k = 0; k < 4; k++)
        {
            // Corners round the top: -x+z, +x+z, +x-z, -x-z.
            var (a, b) = (Corner(k), Corner(k + 1));
            side.Clear();
            side.Add(a * 0.5f); side.Add(b * 0.5f);
            var (ia, ib) = (a * inner, b * inner);
            side.Add(ib);
            // The inner edge passes every line that cells inside end on, so they share its corners.
            var along = ib - ia;
            bool byX = MathF.Abs(along.X) > 0;
            // Walked from ib to ia: lines in the order they are passed.
            bool rising = byX ? along.X < 0 : along.Z < 0;
            foreach (var l in rising ? lines : lines.Reverse())
            {
                float t = byX ? (l - ib.X) / -along.X : (l - ib.Z) / -along.Z;
                if (t > 0 && t < 1) side.Add(byX ? new Vector3(l, 0, ib.Z) : new Vector3(ib.X, 0, l));
            }
            side.Add(ia);
            for (int i = 0; i < side.Count; i++) side[i] = i < 2 ? side[i] with { Y = 0.5f } : new Vector3(side[i].X / (2 * r), 0.5f, side[i].Z / (2 * r));
            mb.Polygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(side), Vec3.Up);
        }

        static Vector3 Corner(int k) => new(k % 4 is 1 or 2 ? 1 : -1, 0, k % 4 < 2 ? 1 : -1);
    }

    /// <summary>The rectangles (around the box's centre, in metres) of the top of a box <paramref name="hx"/> by
    /// <paramref name="hz"/> half wide, as a mesh in the unit box's units.</summary>
    /// <remarks>Each rectangle is cut along the top's diagonal from -x+z to +x-z: the fog is blended from other corners on
    /// either side of it.</remarks>
    private static Mesh TopPieces(List<Rect> rects, float hx, float hz, string name)
    {
        var mb = new MeshBuilder();
        Span<Vector3> ring = stackalloc Vector3[4];
        Span<Vector3> half = stackalloc Vector3[5];
        foreach (var r in rects)
        {
            // In the unit box's units the diagonal is x + z = 0 whatever the box's size.
            float x0 = r.X / (2 * hx), x1 = (r.X + r.Width) / (2 * hx), z0 = r.Y / (2 * hz), z1 = (r.Y + r.Height) / (2 * hz);
            ring[0] = new(x0, 0.5f, z0); ring[1] = new(x1, 0.5f, z0); ring[2] = new(x1, 0.5f, z1); ring[3] = new(x0, 0.5f, z1);
            for (int side = -1; side <= 1; side += 2)
                mb.Polygon(half[..ClipByDiagonal(ring, side, half)], Vec3.Up);
        }
        return mb.ToMesh(name);
    }

    /// <summary>The four sides of a unit box, split as the cube's own.</summary>
    private static void BoxSides(MeshBuilder mb)
    {
        foreach (var n in new[] { Vec3.Right, Vec3.Left, Vec3.Forward, Vec3.Back })
        {
            var u = Vector3.Cross(Vec3.Up, n);
            mb.Quad(n * 0.5f, u * 0.5f, Vector3.Cross(n, u) * 0.5f, n);
        }
    }

    // The part of a convex ring on one side of the line x + z = 0 (side > 0: x + z >= 0).
    private static int ClipByDiagonal(ReadOnlySpan<Vector3> ring, int side, Span<Vector3> into)
    {
        int n = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            // Within a hair counts as on the line: a corner there makes no sliver.
            float da = OnLine(side * (a.X + a.Z)), db = OnLine(side * (b.X + b.Z));
            if (da >= 0) into[n++] = a;
            if ((da > 0 && db < 0) || (da < 0 && db > 0))
            {
                // From the same end whichever cell asks, so two cells on one edge cut it at the same point.
                bool fromA = a.X < b.X || (a.X == b.X && a.Z < b.Z);
                into[n++] = fromA ? Vector3.Lerp(a, b, da / (da - db)) : Vector3.Lerp(b, a, db / (db - da));
            }
        }
        // Nothing on this side but a touch of the line.
        return n >= 3 ? n : 0;
    }

    private static float OnLine(float d) => MathF.Abs(d) < 1e-5f ? 0f : d;

    private static void BuildStreets(PlanPiece city, CityLayout layout, Looks looks)
    {
        // One mesh per block's stretch of street, so that what is out of view can be skipped.
        var cells = new MeshBuilder[layout.Blocks * layout.Blocks];
        for (int i = 0; i < cells.Length; i++) cells[i] = new MeshBuilder();
        MeshBuilder At(Vector3 p)
        {
            int ix = Math.Clamp((int)MathF.Floor((p.X - layout.StreetLines[0]) / CityLayout.Pitch), 0, layout.Blocks - 1);
            int iz = Math.Clamp((int)MathF.Floor((p.Z - layout.StreetLines[0]) / CityLayout.Pitch), 0, layout.Blocks - 1);
            return cells[ix * layout.Blocks + iz];
        }
        float h = layout.HalfExtent;
        float y = 0.012f;
        foreach (var s in layout.StreetLines)
        {
            // Centre lines, broken at each crossing.
            for (int i = 0; i < layout.Blocks; i++)
            {
                float a = layout.StreetLines[i] + CityLayout.RoadWidth / 2 + 1f, b = layout.StreetLines[i + 1] - CityLayout.RoadWidth / 2 - 1f;
                for (float t = a; t < b - 2f; t += 6f)
                {
                    var alongZ = new Vector3(s, y, t + 1.5f);
                    var alongX = new Vector3(t + 1.5f, y, s);
                    At(alongZ).Quad(alongZ, new Vector3(0.08f, 0, 0), new Vector3(0, 0, 1.5f), Vec3.Up);
                    At(alongX).Quad(alongX, new Vector3(1.5f, 0, 0), new Vector3(0, 0, 0.08f), Vec3.Up);
                }
            }
        }
        // Zebra crossings on the four sides of every crossing.
        foreach (var sx in layout.StreetLines)
            foreach (var sz in layout.StreetLines)
                for (int side = 0; side < 4; side++)
                    for (int k = -4; k <= 4; k++)
                    {
                        float off = CityLayout.RoadWidth / 2 + 1.5f;
                        var c = side switch
                        {
                            0 => new Vector3(sx + k * 1.2f, y, sz + off),
                            1 => new Vector3(sx + k * 1.2f, y, sz - off),
                            2 => new Vector3(sx + off, y, sz + k * 1.2f),
                            _ => new Vector3(sx - off, y, sz + k * 1.2f),
                        };
                        if (MathF.Abs(c.X) > h || MathF.Abs(c.Z) > h) continue;
                        bool alongX = side < 2;
                        At(c).Quad(c, alongX ? new Vector3(0.35f, 0, 0) : new Vector3(1.3f, 0, 0), alongX ? new Vector3(0, 0, 1.3f) : new Vector3(0, 0, 0.35f), Vec3.Up);
                    }
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i].IsEmpty) continue;
            city.Plan.Add(city, "Markings", Vector3.Zero, Vector3.One, cells[i].ToMesh("Markings" + i), looks.Marking);
        }
    }

    /// <summary>The sidewalk (its mesh is set once the block's buildings or lawn are known) and its kerb.</summary>
    private static PlanPiece BuildSidewalk(PlanPiece block, Vector2 c, Looks looks)
    {
        float s = CityLayout.BlockSize;
        var walkAt = new Vector3(c.X, CityLayout.SidewalkHeight / 2, c.Y);
        var walkSize = new Vector3(s, CityLayout.SidewalkHeight, s);
        var walk = block.Plan.Add(block, "Sidewalk", walkAt, walkSize, null, looks.Sidewalk).Solid();
        // The kerb's top shows only as a rim round the sidewalk.
        block.Plan.Add(block, "Curb", new Vector3(c.X, CityLayout.SidewalkHeight / 2 - 0.02f, c.Y), new Vector3(s + 0.4f, CityLayout.SidewalkHeight - 0.04f, s + 0.4f), looks.Kerb, looks.Curb);
        return walk;
    }

    private static void BuildBuildings(PlanPiece block, Vector2 c, CityLayout layout, Looks looks, BlockMeshes meshes, Rng rng, List<Rect> covers)
    {
        const float inner = CityLayout.BlockSize / 2 - 3.5f;
        float centreness = 1f - Math.Clamp(c.Length() / (layout.HalfExtent * 1.2f), 0f, 1f);
        int kind = rng.Range(0, 3);
        var lots = new List<Rect>();
        float gap = 2f;
        switch (kind)
        {
            case 0:
                lots.Add(new Rect(c.X - inner, c.Y - inner, 2 * inner, 2 * inner));
                break;
            case 1:
                bool alongX = rng.Value < 0.5f;
                float split = rng.Range(-inner * 0.3f, inner * 0.3f);
                if (alongX)
                {
                    lots.Add(new Rect(c.X - inner, c.Y - inner, inner + split - gap / 2, 2 * inner));
                    lots.Add(new Rect(c.X + split + gap / 2, c.Y - inner, inner - split - gap / 2, 2 * inner));
                }
                else
                {
                    lots.Add(new Rect(c.X - inner, c.Y - inner, 2 * inner, inner + split - gap / 2));
                    lots.Add(new Rect(c.X - inner, c.Y + split + gap / 2, 2 * inner, inner - split - gap / 2));
                }
                break;
            default:
                float q = inner - gap / 2;
                lots.Add(new Rect(c.X - inner, c.Y - inner, q, q));
                lots.Add(new Rect(c.X + gap / 2, c.Y - inner, q, q));
                lots.Add(new Rect(c.X - inner, c.Y + gap / 2, q, q));
                lots.Add(new Rect(c.X + gap / 2, c.Y + gap / 2, q, q));
                break;
        }
        int n = 0;
        foreach (var lot in lots)
        {
            float setback = rng.Range(0f, 1.5f);
            var fp = new Rect(lot.X + setback, lot.Y + setback, lot.Width - 2 * setback, lot.Height - 2 * setback);
            float height = Mathf.Lerp(10f, 26f, rng.Value) + centreness * centreness * rng.Range(15f, 65f);
            if (lots.Count == 4) height *= 0.8f;
            BuildTower(block, "Building" + n++, fp, height, looks.Facades[rng.Range(0, looks.Facades.Length)], looks, meshes, rng);
            layout.Solids.Add(fp);
            covers.Add(fp);
        }
    }

    private static void BuildTower(PlanPiece block, string name, Rect fp, float height, Material facade, Looks looks, BlockMeshes meshes, Rng rng)
    {
        float baseY = CityLayout.SidewalkHeight;
        var centre = new Vector3(fp.X + fp.Width / 2, baseY + height / 2, fp.Y + fp.Height / 2);
        meshes.BeginWindows(name);
        Walls(block, name, centre, new Vector3(fp.Width, height, fp.Height), facade, looks).Solid().Tagged(Tags.Wall);
        Windows(meshes, fp, baseY, height, rng, shopfront: true);
        float top = baseY + height;

        // Tall buildings step back once near the top, round a ledge of the walls' top.
        if (height > 40f && rng.Value < 0.6f)
        {
            block.Plan.Add(block, name, centre, new Vector3(fp.Width, height, fp.Height), looks.WallTop, facade);
            float inset = MathF.Min(fp.Width, fp.Height) * 0.18f;
            var fp2 = new Rect(fp.X + inset, fp.Y + inset, fp.Width - 2 * inset, fp.Height - 2 * inset);
            float h2 = rng.Range(6f, 16f);
            Walls(block, name + "Top", new Vector3(centre.X, top + h2 / 2, centre.Z), new Vector3(fp2.Width, h2, fp2.Height), facade, looks);
            Windows(meshes, fp2, top, h2, rng, shopfront: false);
            top += h2;
            fp = fp2;
        }
        meshes.FlushWindows();
        Part(block, name + "Roof", PrimitiveType.Cube, new Vector3(centre.X, top + 0.15f, centre.Z), new Vector3(fp.Width + 0.3f, 0.3f, fp.Height + 0.3f), looks.Roof);
        float roll = rng.Value;
        if (roll < 0.45f)
            Part(block, "Unit", PrimitiveType.Cube, new Vector3(centre.X + rng.Range(-fp.Width / 4, fp.Width / 4), top + 1.2f, centre.Z + rng.Range(-fp.Height / 4, fp.Height / 4)), new Vector3(rng.Range(2f, 5f), 2f, rng.Range(2f, 4f)), looks.Metal);
        else if (roll < 0.7f)
            Part(block, "Tank", PrimitiveType.Cylinder, new Vector3(centre.X + fp.Width / 5, top + 2f, centre.Z - fp.Height / 5), new Vector3(3f, 3.4f, 3f), looks.Bench);
        if (top > 45f)
        {
            meshes.Posts.Box(new Vector3(centre.X, top + 4f, centre.Z), new Vector3(0.3f, 8f, 0.3f));
            Part(block, "Beacon", PrimitiveType.Sphere, new Vector3(centre.X, top + 8.2f, centre.Z), new Vector3(0.7f, 0.7f, 0.7f), looks.Beacon);
        }
    }

    /// <summary>Rows of windows on the four faces: a dark glass band per floor with lit panes in front of it.</summary>
    private static void Windows(BlockMeshes meshes, Rect fp, float baseY, float height, Rng rng, bool shopfront)
    {
        const float floorH = 3.5f, colW = 3.2f;
        // With a shopfront the first row of windows starts higher, which leaves the ground floor
        // to the shop panes.
        float firstFloor = shopfront ? 4.5f : 1f;
        float cx = fp.X + fp.Width / 2, cz = fp.Y + fp.Height / 2;
        // Drawn once per call, so the four faces share one share of lit panes and one colour mood.
        // A stepped top makes its own call and can differ from the body below it.
        float litChance = rng.Range(0.15f, 0.45f);
        bool cool = rng.Value < 0.3f;
        for (int face = 0; face < 4; face++)
        {
            // Faces 0 and 1 look along +Z and -Z and spread along X; faces 2 and 3 look along +X
            // and -X and spread along Z. The vector n points out of the wall and u runs along it.
            bool alongX = face < 2;
            float width = alongX ? fp.Width : fp.Height;
            float sign = face % 2 == 0 ? 1 : -1;
            var n = alongX ? new Vector3(0, 0, sign) : new Vector3(sign, 0, 0);
            var u = alongX ? Vec3.Right : Vec3.Forward;
            var faceCentre = new Vector3(cx, 0, cz) + n * ((alongX ? fp.Height : fp.Width) / 2);
            // Keeps 1 free at each end of the wall and rounds down: a wall 20 wide has room for 18
            // / 3.2, so 5 columns with a span of 16. Narrow walls still get one column.
            int cols = Math.Max(1, (int)((width - 2f) / colW));
            float span = cols * colW;
            if (shopfront)
            {
                // Shop windows in bays, with pillars of wall between them.
                int bays = Math.Max(1, (int)((width - 2f) / 6f));
                // Dividing the usable width evenly makes the bays 6 or wider once there is room
                // for one: a wall 24 wide gives 22 / 6, so 3 bays of 7.33. Each pane stops 0.7
                // short of its bay's ends, leaving pillars of 1.4.
                float bay = (width - 2f) / bays;
                for (int k = 0; k < bays; k++)
                {
                    float along = -(width - 2f) / 2 + bay * (k + 0.5f);
                    var target = rng.Value < 0.75f ? meshes.Shop : meshes.Glass;
                    target.Quad(faceCentre + u * along + n * 0.05f + new Vector3(0, baseY + 1.6f, 0), u * (bay / 2 - 0.7f), Vec3.Up * 1.1f, n);
                }
            }
            // A row is 2.1 high and must end clear of the wall's top. For a shopfront building 20
            // high the rows start 4.5, 8, 11.5 and 15 above the base; the next, at 18.5, fails
            // because 20.7 is not below 19.2.
            for (float y = baseY + firstFloor; y + 2.2f < baseY + height - 0.8f; y += floorH)
            {
                var rowCentre = faceCentre + new Vector3(0, y + 1.05f, 0);
                // The glass band stands 0.04 off the wall and the lit panes 0.07, so the panes
                // stay in front of the band and both in front of the wall.
                meshes.Glass.Quad(rowCentre + n * 0.04f, u * (span / 2), Vec3.Up * 1.05f, n);
                for (int col = 0; col < cols; col++)
                {
                    if (rng.Value >= litChance) continue;
                    float along = -span / 2 + colW * (col + 0.5f);
                    // A building that is not cool gets warm panes throughout; in a cool one about
                    // 70% of the lit panes are cool. The second draw is made just for lit panes of
                    // cool buildings.
                    var target = cool && rng.Value < 0.7f ? meshes.Cool : meshes.Warm;
                    target.Quad(rowCentre + u * along + n * 0.07f, u * (colW / 2 - 0.35f), Vec3.Up * 0.95f, n);
                }
            }
        }
    }

    private static void BuildPark(PlanPiece block, Vector2 c, CityLayout layout, Looks looks, BlockMeshes meshes, Rng rng, List<Rect> covers)
    {
        const float inner = CityLayout.BlockSize / 2 - 2.5f;
        float y = CityLayout.SidewalkHeight;
        var park = block.Plan.Add(block, "Park");
        Part(park, "Lawn", PrimitiveType.Cube, new Vector3(c.X, y + 0.05f, c.Y), new Vector3(2 * inner, 0.1f, 2 * inner), looks.Grass);
        covers.Add(new Rect(c.X - inner, c.Y - inner, 2 * inner, 2 * inner));
        Part(park, "PathX", PrimitiveType.Cube, new Vector3(c.X, y + 0.11f, c.Y), new Vector3(2 * inner, 0.02f, 3f), looks.Path);
        Part(park, "PathZ", PrimitiveType.Cube, new Vector3(c.X, y + 0.11f, c.Y), new Vector3(3f, 0.02f, 2 * inner), looks.Path);
        if (rng.Value < 0.6f)
        {
            Part(park, "Fountain", PrimitiveType.Cylinder, new Vector3(c.X, y + 0.4f, c.Y), new Vector3(7f, 0.8f, 7f), looks.Curb).Solid();
            Part(park, "Water", PrimitiveType.Cylinder, new Vector3(c.X, y + 0.82f, c.Y), new Vector3(6.2f, 0.05f, 6.2f), looks.Water);
            Part(park, "Spout", PrimitiveType.Cylinder, new Vector3(c.X, y + 1.6f, c.Y), new Vector3(0.8f, 1.6f, 0.8f), looks.Curb);
            layout.Solids.Add(new Rect(c.X - 3.5f, c.Y - 3.5f, 7f, 7f));
        }
        int trees = rng.Range(10, 18);
        for (int i = 0; i < trees; i++)
        {
            float x = rng.Range(-inner + 2, inner - 2), z = rng.Range(-inner + 2, inner - 2);
            if (MathF.Abs(x) < 3.5f || MathF.Abs(z) < 3.5f) continue;
            Tree(park, meshes, looks, new Vector3(c.X + x, y + 0.1f, c.Y + z), rng, layout);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var p = new Vector3(c.X + MathF.Sin(a) * 8f + MathF.Cos(a) * 2.6f, y + 0.45f, c.Y + MathF.Cos(a) * 8f - MathF.Sin(a) * 2.6f);
            Part(park, "Bench", PrimitiveType.Cube, p, new Vector3(i % 2 == 0 ? 0.6f : 2f, 0.5f, i % 2 == 0 ? 2f : 0.6f), looks.Bench);
        }
    }

    private static void Tree(PlanPiece parent, BlockMeshes meshes, Looks looks, Vector3 foot, Rng rng, CityLayout layout)
    {
        float h = rng.Range(3.5f, 6f);
        meshes.Trunks.Box(foot + new Vector3(0, h / 2, 0), new Vector3(0.35f, h, 0.35f));
        parent.Plan.Add(parent, "Trunk", foot + new Vector3(0, h / 2, 0)).Solid(new Vector3(0.4f, h, 0.4f));
        var leaves = looks.Foliage[rng.Range(0, looks.Foliage.Length)];
        float r = rng.Range(2.4f, 3.6f);
        Part(parent, "Crown", PrimitiveType.Sphere, foot + new Vector3(0, h + r * 0.3f, 0), new Vector3(r, r * 0.9f, r), leaves);
        if (rng.Value < 0.5f)
            Part(parent, "Crown2", PrimitiveType.Sphere, foot + new Vector3(r * 0.25f, h + r * 0.75f, -r * 0.2f), new Vector3(r * 0.7f, r * 0.65f, r * 0.7f), leaves);
        layout.Solids.Add(new Rect(foot.X - 0.3f, foot.Z - 0.3f, 0.6f, 0.6f));
    }

    private static void BuildStreetProps(PlanPiece block, Vector2 c, CityLayout layout, Looks looks, BlockMeshes meshes, Rng rng)
    {
        const float edge = CityLayout.BlockSize / 2 - 0.9f;
        float y = CityLayout.SidewalkHeight;
        bool park = layout.ParkBlocks.Contains(Array.IndexOf(layout.BlockCentres, c));
        for (int side = 0; side < 4; side++)
        {
            var n = side switch { 0 => Vec3.Forward, 1 => Vec3.Back, 2 => Vec3.Right, _ => Vec3.Left };
            var u = side < 2 ? Vec3.Right : Vec3.Forward;
            var sideCentre = new Vector3(c.X, y, c.Y) + n * edge;
            foreach (float t in new[] { -14f, 14f })
            {
                // A lamp leaning over the road.
                var foot = sideCentre + u * t;
                meshes.Posts.Box(foot + new Vector3(0, 3f, 0), new Vector3(0.18f, 6f, 0.18f));
                meshes.Posts.Box(foot + new Vector3(0, 6f, 0) + n * 0.9f, new Vector3(n.X != 0 ? 1.8f : 0.12f, 0.12f, n.Z != 0 ? 1.8f : 0.12f));
                Part(block, "Lamp", PrimitiveType.Cube, foot + new Vector3(0, 5.85f, 0) + n * 1.6f, new Vector3(0.5f, 0.18f, 0.5f), looks.LampGlow);
            }
            if (!park)
                foreach (float t in new[] { -6f, 6f })
                    if (rng.Value < 0.55f) Tree(block, meshes, looks, sideCentre + u * t - n * 0.3f, rng, layout);
        }
    }

    private static void BuildParkedCars(PlanPiece city, CityLayout layout, Looks looks, Rng rng)
    {
        var parent = city.Plan.Add(city, "ParkedCars");
        var tyre = Mat(Color.Hex(0x141414));
        var glass = Mat(Color.Hex(0x223044), Color.Hex(0x05080C));
        float laneOff = CityLayout.RoadWidth / 2 - 1.3f;
        int n = 0;
        for (int i = 0; i <= layout.Blocks; i++)
            for (int j = 0; j < layout.Blocks; j++)
                foreach (var side in new[] { -1f, 1f })
                    for (int slot = 0; slot < 5; slot++)
                    {
                        if (rng.Value > 0.22f) continue;
                        float a = layout.StreetLines[j] + CityLayout.RoadWidth / 2 + 6f + slot * 8.5f;
                        bool alongZ = rng.Value < 0.5f;
                        float s = layout.StreetLines[i] + side * laneOff;
                        var p = alongZ ? new Vector3(s, 0, a) : new Vector3(a, 0, s);
                        float yaw = (alongZ ? 0 : 90) + (side > 0 ? 0 : 180);
                        var car = city.Plan.Add(parent, "ParkedCar" + n++);
                        city.Plan.PlaceInWorld(car.Index, p, new Vector3(0, yaw, 0), null);
                        var paint = looks.CarPaints[rng.Range(0, looks.CarPaints.Length)];
                        Part(car, "Body", PrimitiveType.Cube, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.7f, 4.1f), paint).Solid().Tagged(Tags.Wall);
                        Part(car, "Cabin", PrimitiveType.Cube, new Vector3(0, 1.2f, -0.3f), new Vector3(1.6f, 0.55f, 2.1f), glass);
                        Part(car, "WheelsF", PrimitiveType.Cube, new Vector3(0, 0.32f, 1.3f), new Vector3(1.9f, 0.64f, 0.64f), tyre);
                        Part(car, "WheelsR", PrimitiveType.Cube, new Vector3(0, 0.32f, -1.3f), new Vector3(1.9f, 0.64f, 0.64f), tyre);
                        layout.Solids.Add(alongZ ? new Rect(p.X - 0.95f, p.Z - 2.1f, 1.9f, 4.2f) : new Rect(p.X - 2.1f, p.Z - 0.95f, 4.2f, 1.9f));
                    }
    }

    /// <summary>Tall towers beyond the last street close the view; the edge of the playable square is a solid wall.</summary>
    private static void BuildSkyline(PlanPiece city, CityLayout layout, Looks looks, Rng rng, BlockMeshes meshes)
    {
        var ring = city.Plan.Add(city, "Skyline");
        meshes.Begin(ring);
        float h = layout.HalfExtent;
        for (int side = 0; side < 4; side++)
            for (float t = -h - 30; t < h + 30; t += 26f)
            {
                float w = rng.Range(16f, 24f), d = rng.Range(16f, 24f), height = rng.Range(25f, 90f);
                float off = h + 4f + d / 2;
                var p = side switch { 0 => new Vector2(t, off), 1 => new Vector2(t, -off), 2 => new Vector2(off, t), _ => new Vector2(-off, t) };
                var fp = new Rect(p.X - w / 2, p.Y - d / 2, w, d);
                BuildTower(ring, "Tower", fp, height, looks.Facades[rng.Range(0, looks.Facades.Length)], looks, meshes, rng);
            }
        meshes.Flush();
        layout.Solids.Add(new Rect(-h - 10, h, 2 * h + 20, 10));
        layout.Solids.Add(new Rect(-h - 10, -h - 10, 2 * h + 20, 10));
        layout.Solids.Add(new Rect(h, -h, 10, 2 * h));
        layout.Solids.Add(new Rect(-h - 10, -h, 10, 2 * h));
        foreach (var (x, z, sx, sz) in new[] { (0f, h + 2, 2 * h + 8, 4f), (0f, -h - 2, 2 * h + 8, 4f), (h + 2, 0f, 4f, 2 * h + 8), (-h - 2, 0f, 4f, 2 * h + 8) })
        {
            var wall = city.Plan.Add(ring, "Boundary").Solid().Tagged(Tags.Wall);
            city.Plan.PlaceInWorld(wall.Index, new Vector3(x, 10, z), null, new Vector3(sx, 20, sz));
        }
    }

    /// <summary>A box's walls as an object per face, so a wall the building beside it hides is left out on its own; the first
    /// stands for the whole box (its collider, and what it hides). Its underside is never seen, nor its top under a roof,
    /// which covers it whole (a ledge round a step back adds <see cref="Looks.WallTop"/>).</summary>
    private static PlanPiece Walls(PlanPiece block, string name, Vector3 centre, Vector3 size, Material facade, Looks looks)
    {
        var first = block.Plan.Add(block, name, centre, size, looks.WallSides[0], facade);
        for (int k = 1; k < looks.WallSides.Length; k++) block.Plan.Add(block, name, centre, size, looks.WallSides[k], facade);
        return first;
    }

    /// <summary>One face of the unit cube, split as the cube's own (so its pixels are the cube's).</summary>
    private static Mesh WallFace(Vector3 n)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vec3.Right : Vector3.Cross(Vec3.Up, n);
        var mb = new MeshBuilder();
        mb.Quad(n * 0.5f, u * 0.5f, Vector3.Cross(n, u) * 0.5f, n);
        var m = mb.ToMesh("Wall");
        m.StandsForUnitBox = n == Vec3.Right;
        return m;
    }

    private static PlanPiece Part(PlanPiece parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
        => parent.Plan.Add(parent, name, position, scale, Mesh.Primitive(type), material);
}
