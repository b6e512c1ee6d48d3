using System.Numerics;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Rendering;

/// <summary>Draws one camera's view of the 3D world: clear or sky, static chunks, instanced dynamic meshes, transparent meshes, particles.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly GpuResources gpu;
    private readonly SceneBatcher batcher;
    // [instanced, textured]
    private readonly RL.Shader[,] lit = new RL.Shader[2, 2];
    private readonly RL.Material[,] mats = new RL.Material[2, 2];
    private RL.Shader sky, faceted;
    private bool shadersOk;
    // Mirrors: their reflection looked up through the view it was drawn for.
    private RL.Shader projected;
    private RL.Material projectedMat;
    private bool projectedOk;
    private Matrix4x4 cameraViewProj;
    private (RenderSettings Settings, Vector3 LightDir, Vector3 LightColor, Vector3 CamPos, Vector4 Viewport, bool Fog) lighting;
    private int lightings, projectedLitAt = -1;
    private readonly InstanceBatches<(GpuMesh, Material?)> groups = new();
    private readonly InstanceBatches<(GpuMesh, Platform.Rendering.Texture?, bool)> shapes = new();
    // Sized for a busy fight up front: a list growing to a new high is an allocation in the frame that reaches it.
    private readonly List<(float dist, SceneBatcher.Entry e)> transparent = new(1024);
    private readonly List<(float dist, SceneBatcher.Chunk chunk, bool hidden)> visibleChunks = new(256);
    private readonly List<Matrix4x4> run = new(256);
    // Keyed by the shader's id: the Shader struct as a key hashes by reflection, which allocated on every uniform set.
    private readonly Dictionary<uint, Dictionary<string, int>> locs = new();

    public int DrawCalls { get; private set; }

    /// <summary>Rows of the target at its top and bottom that something opaque drawn later covers whole (the UI's bars):
    /// a view on the screen draws nothing there. Set for each view; zero for none.</summary>
    public (int Top, int Bottom) CoveredRows { get; set; }

    /// <summary>A colour to clear the screen to in place of the fog's, for the covered rows' bars; and whether the last
    /// view drawn did.</summary>
    public RL.Color? ClearInstead { get; set; }
    public bool ClearedInstead { get; private set; }

    /// <summary>Where the see-through effects of a view on the screen are counted apart, when fragments are counted.</summary>
    internal FragmentCounter? Counter { get; set; }
    public bool ShadersOk => shadersOk;

    public WorldRenderer(GpuResources gpu, SceneBatcher batcher)
    {
        this.gpu = gpu;
        this.batcher = batcher;
    }

    /// <summary>Compiles the shaders; on failure the world is drawn with raylib's plain shader.</summary>
    public string? Init()
    {
        uint def = RL.Rlgl.GetShaderIdDefault();
        shadersOk = true;
        for (int i = 0; i < 2; i++)
            for (int t = 0; t < 2; t++)
            {
                lit[i, t] = LoadShaderFromMemory(i == 1 ? Shaders.LitVertexInstanced : Shaders.LitVertex, t == 1 ? Shaders.LitFragment : Shaders.LitFragmentFlat);
                shadersOk &= lit[i, t].Id != 0 && lit[i, t].Id != def;
                mats[i, t] = LoadMaterialDefault();
            }
        sky = LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        shadersOk &= sky.Id != 0 && sky.Id != def;
        if (!shadersOk) return "Lit shaders did not compile; drawing with plain colours";
        faceted = LoadShaderFromMemory(Shaders.FacetedVertex, Shaders.FacetedFragment);
        if (faceted.Id != 0 && faceted.Id != def) batcher.FacetedShapes = true;
        projected = LoadShaderFromMemory(Shaders.LitVertexProjected, Shaders.LitFragmentProjected);
        projectedOk = projected.Id != 0 && projected.Id != def;
        if (projectedOk) { projectedMat = LoadMaterialDefault(); projectedMat.Shader = projected; }
        for (int i = 0; i < 2; i++)
            for (int t = 0; t < 2; t++)
            {
                // raylib takes the instance matrix attribute from the model-matrix slot.
                if (i == 1) lit[i, t].Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(lit[i, t], "instanceTransform");
                mats[i, t].Shader = lit[i, t];
            }
        // Both instanced programs must read the instance matrix at one place, clear of the vertex attributes (0-4).
        int at = lit[1, 0].Locs[(int)RL.ShaderLocationIndex.MatrixModel];
        if (Gl.HasIndirectDraw && at >= 5 && lit[1, 1].Locs[(int)RL.ShaderLocationIndex.MatrixModel] == at)
        {
            instanceVbo = RL.Rlgl.LoadVertexBuffer(null, sizeof(Matrix4x4), true);
            commandVbo = RL.Rlgl.LoadVertexBuffer(null, sizeof(Gl.DrawCommand), true);
            gpu.Moving.UseInstances(instanceVbo, [(uint)at]);
        }
        return null;
    }

    private int Loc(RL.Shader s, string name)
    {
        if (!locs.TryGetValue(s.Id, out var d)) locs[s.Id] = d = new Dictionary<string, int>();
        if (!d.TryGetValue(name, out int l)) d[name] = l = GetShaderLocation(s, name);
        return l;
    }

    private void Set(RL.Shader s, string name, float v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Float);
    private void Set(RL.Shader s, string name, Vector2 v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Vec2);
    private void Set(RL.Shader s, string name, Vector3 v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Vec3);
    private void Set(RL.Shader s, string name, Vector4 v) => SetShaderValue(s, Loc(s, name), v, RL.ShaderUniformDataType.Vec4);
    private static Vector3 V3(Platform.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>Camera space (looking down +Z) to GL clip space; honours a projection the game set itself.</summary>
    public static Matrix4x4 GlProjection(Camera cam) => GlProjection(cam.ProjectionMatrix);

    internal static Matrix4x4 GlProjection(Matrix4x4 projection)
    {
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2f; depthToGl.M43 = -1f;
        return flip * projection * depthToGl;
    }

    /// <summary>Draws into a small scratch picture, once, what a reflection draws that nothing else does (the sky into a
    /// scissored texture; the clear inside a scissor a partial view still makes): a software rasteriser builds its code for each new kind of draw at the first one,
    /// and that fell in the first frame of the first mission with a mirror.</summary>
    public void WarmUp()
    {
        if (!shadersOk) return;
        var scratch = LoadRenderTexture(16, 16);
        if (scratch.Id == 0) return;
        BeginTextureMode(scratch);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(0, 0, 8, 8);
        ClearBackground(RL.Color.Black);
        RL.Rlgl.DisableColorBlend();
        BeginSky();
        RL.Rlgl.Vertex3f(-1, -1, 0); RL.Rlgl.Vertex3f(1, -1, 0); RL.Rlgl.Vertex3f(1, 1, 0); RL.Rlgl.Vertex3f(-1, 1, 0);
        EndSky();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.DisableScissorTest();
        EndTextureMode();
        UnloadRenderTexture(scratch);
    }

    private static void Scissor(int x, int y, int w, int h)
    {
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, Math.Max(1, w), Math.Max(1, h));
    }

    public void Render(GameHost host, Camera cam, int targetW, int targetH, Rect pixelViewport)
    {
        batcher.Sync(host);
        DrawCalls = 0;
        ClearedInstead = false;
        var settings = host.Rendering.Settings;
        int vx = (int)pixelViewport.X, vy = (int)pixelViewport.Y, vw = Math.Max(1, (int)pixelViewport.Width), vh = Math.Max(1, (int)pixelViewport.Height);
        bool partial = vx != 0 || vy != 0 || vw != targetW || vh != targetH;

        RL.Rlgl.DrawRenderBatchActive();
        var savedProj = RL.Rlgl.GetMatrixProjection();
        var savedView = RL.Rlgl.GetMatrixModelview();
        RL.Rlgl.Viewport(vx, vy, vw, vh);
        // A camera that looks at only part of its view (a mirror's reflection) draws and culls only there, with a margin for
        // the filtering of the texture it fills.
        var used = cam.UsedRect;
        int sx = vx, sy = vy, sw = vw, sh = vh;
        if (used is { } u)
        {
            sx = Math.Clamp(vx + (int)MathF.Floor(u.X * vw) - 2, vx, vx + vw);
            sy = Math.Clamp(vy + (int)MathF.Floor(u.Y * vh) - 2, vy, vy + vh);
            sw = Math.Clamp(vx + (int)MathF.Ceiling(u.XMax * vw) + 2, vx, vx + vw) - sx;
            sh = Math.Clamp(vy + (int)MathF.Ceiling(u.YMax * vh) + 2, vy, vy + vh) - sy;
        }
        bool scissored = partial || used != null;
        // A software GL draws a clear inside a scissor as a quad, and pays for it in every pixel. A reflection's texture is
        // only looked up inside its used part (the filtering reads a texel past it, the margin is two), so it is cleared
        // whole, then scissored; a partial viewport keeps what lies round it.
        bool clearWhole = !partial && used != null;
        if (scissored && !clearWhole) Scissor(sx, sy, sw, sh);
        // The rows the bars cover are left out by drawing into a viewport of the open rows only, through a projection
        // cropped to match: the same pixels. A scissor would do it too, but Mesa then draws the view's clear as a quad
        // over the open rows, which costs more than the rows save. GL's rows run from the bottom.
        var (coveredTop, coveredBottom) = scissored ? default : CoveredRows;
        int oy = Math.Max(vy, coveredBottom), oh = Math.Min(vy + vh, targetH - coveredTop) - oy;
        if (oh <= 0) { RL.Rlgl.Viewport(0, 0, targetW, targetH); return; }
        bool rowsCut = oh < vh;

        try
        {
            var light = MainLight(host);
            var lightDir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
            // The sky sets how bright the sun is: at night the street is lit by its lamps and windows.
            var lightColor = light != null ? V3(light.Color) * (light.Intensity * settings.SunIntensity) : Vector3.Zero;

            bool skyAfter = false;
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                    // The sky or the world covers every open row, so the clear's colour shows only under the bars: it can be theirs.
                    ClearedInstead = shadersOk && rowsCut && !scissored && ClearInstead is not null;
                    ClearBackground(ClearedInstead ? ClearInstead!.Value : GpuResources.ToRl(settings.FogColor with { A = 1 }));
                    // Drawn after the opaque world, where nothing covers it: shading it first paid for every pixel twice.
                    skyAfter = shadersOk;
                    break;
                case CameraClearFlags.SolidColor:
                    ClearBackground(GpuResources.ToRl(cam.BackgroundColor));
                    break;
                case CameraClearFlags.Depth:
                    Gl.ClearDepth();
                    break;
            }
            if (scissored && clearWhole) Scissor(sx, sy, sw, sh);

            var view = cam.WorldToCameraMatrix;
            var proj = GlProjection(cam);
            var viewProj = view * proj;
            cameraViewProj = viewProj;
            var frustum = new Frustum(used is { } looked ? viewProj * CropTo(looked) : viewProj);
            // Culling, the occlusion map and the sky keep the whole view: what is drawn, and in what order, stays the same.
            var drawProj = rowsCut ? proj * RowsCrop(vy, vh, oy, oh) : proj;
            var drawViewProj = view * drawProj;
            if (rowsCut) RL.Rlgl.Viewport(vx, oy, vw, oh);
            RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(drawProj));
            RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            var camPos = cam.Transform.Position;

            if (shadersOk) SetLighting(settings, lightDir, lightColor, camPos, new Vector4(vx, vy, vw, vh), settings.Fog);

            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableBackfaceCulling();
            // Our front faces wind clockwise, which GL calls back faces: cull GL's front ones (mirrors flip this).
            RL.Rlgl.SetCullFace(settings.InvertCulling ? 1 : 0);
            RL.Rlgl.DisableColorBlend();

            int mask = cam.CullingMask;
            float fogOut = FogOpaqueDistance(settings);
            StaticPicture? picture = null;
            bool fromPicture = cam.StaticFromPicture && pictures.TryGetValue(cam, out picture) && picture.Builds >= 0;
            // Not a map's picture, drawn from above. A reflection's view is turned round, but the map only asks which side of
            // a face the eye is on, and its near plane (the mirror's) keeps what lies behind the glass out of it.
            bool occlude = !Gl.NoOcclusion && !cam.Orthographic && !fromPicture && PayOf(cam).Use(CityStamp);
            shownTriangles = hiddenTriangles = skySkipped = 0;
            if (occlude) FillOcclusion(viewProj, camPos, frustum, mask, fogOut, vw, vh);
            if (fromPicture)
            {
                DrawPicture(picture!, frustum);
                // What came to rest late (corpses, parked cars) is not in the picture: it is small and changes, so it is drawn live.
                DrawStaticChunks(camPos, drawViewProj, frustum, mask, fogOut, used != null, late: true);
                mask &= cam.LiveLayers;
            }
            else DrawStaticChunks(camPos, drawViewProj, frustum, mask, fogOut, used != null, hidden: occlude ? occlusion : null);

            Gl.Flush();

            transparent.Clear();
            // Sized against this view's own pixels: a reflection's texture is coarser than the screen, so more goes coarse there.
            float pixelsPerMetre = PixelsPerMetre(cam, vh);
            foreach (var e in batcher.Moving)
            {
                if (e.Static != null || e.Gpu == null || (mask & (1 << e.Layer)) == 0) continue;
                if (!e.Renderer.Enabled || !frustum.Intersects(e.Min, e.Max) || DistanceToBox(camPos, e.Min, e.Max) >= fogOut) continue;
                if (e.Transparent) { transparent.Add((Vector3.DistanceSquared(camPos, (e.Min + e.Max) * 0.5f), e)); continue; }
                // Left out behind the buildings, its shape keeps its place among the others.
                bool cut = false;
                if (occlude)
                {
                    cut = occlusion.Hidden(e.Min, e.Max);
                    if (cut) hiddenTriangles += e.Gpu.Data.Indices.Length / 3;
                    else shownTriangles += e.Gpu.Data.Indices.Length / 3;
                }
                var mat = e.Material;
                if (shadersOk && !e.ScreenMapped)
                {
                    // Every material of a shape in one call: the look rides in the instance matrix.
                    var drawn = e.Mesh?.PrimitiveKind is { } kind && DrawnSmall(camPos, e.Min, e.Max, pixelsPerMetre) ? gpu.Coarse(kind) ?? e.Gpu : e.Gpu;
                    var shape = (drawn, mat?.MainTexture, mat?.DoubleSided == true);
                    if (cut) shapes.Touch(shape);
                    else shapes.Add(shape, InstanceLook.Pack(e.World, mat?.Color ?? Platform.Rendering.Color.White, mat?.Emission ?? Platform.Rendering.Color.Black, mat?.Unlit ?? false));
                    continue;
                }
                if (cut) groups.Touch((e.Gpu, mat));
                else groups.Add((e.Gpu, mat), e.World);
            }
            if (instanceVbo != 0) DrawShapesIndirect(drawViewProj);
            else
                for (int k = 0; k < shapes.Count; k++)
                {
                    var (mesh, texture, twoSided) = shapes.Key(k);
                    if (shapes.Instances(k).Length > 0) DrawShape(mesh, texture, twoSided, shapes.Instances(k));
                }
            shapes.Clear();
            for (int k = 0; k < groups.Count; k++)
            {
                var (mesh, mat) = groups.Key(k);
                if (groups.Instances(k).Length > 0) DrawGroup(mesh, mat, groups.Instances(k));
            }
            groups.Clear();
            if (skyAfter)
            {
                // Only a plain view: a reflection's culling is turned round and its picture cropped.
                var cover = fromPicture || used != null || settings.InvertCulling ? (1f, -1f) : GroundCover(viewProj, camPos, mask, fogOut);
                // The sky is laid out in the whole view's terms: drawn there, over the open rows only.
                if (rowsCut) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.Viewport(vx, vy, vw, vh); }
                DrawSky(cam, settings, lightDir, lightColor, cover, vh, occlude ? occlusion : null,
                    rowsCut ? (-1f + 2f * (oy - vy) / vh, -1f + 2f * (oy + oh - vy) / vh) : (-1f, 1f));
                if (rowsCut) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.Viewport(vx, oy, vw, oh); }
            }
            if (occlude) PayOf(cam).Measured(hiddenTriangles, shownTriangles + hiddenTriangles, skySkipped, occlusion.Width * occlusion.Height);

            RL.Rlgl.EnableColorBlend();
            bool countEffects = Counter?.Current == FragmentCounter.Part.World;
            if (countEffects) Counter!.Begin(FragmentCounter.Part.Effects);
            if (transparent.Count > 0)
            {
                transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
                RL.Rlgl.DisableDepthMask();
                for (int i = 0; i < transparent.Count; i++)
                {
                    var e = transparent[i].e;
                    var mat = e.Material;
                    if (shadersOk && !e.ScreenMapped)
                    {
                        // Neighbours in the far-to-near order that share a shape go out together, in that order.
                        var shape = (e.Gpu!, mat?.MainTexture, mat?.DoubleSided == true);
                        for (; i < transparent.Count && transparent[i].e is var n && !n.ScreenMapped && SameShape(n, shape); i++)
                            run.Add(InstanceLook.Pack(n.World, n.Material?.Color ?? Platform.Rendering.Color.White, n.Material?.Emission ?? Platform.Rendering.Color.Black, n.Material?.Unlit ?? false));
                        i--;
                        DrawShape(shape.Item1, shape.Item2, shape.Item3, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(run));
                        run.Clear();
                        continue;
                    }
                    if (mat?.DoubleSided == true) RL.Rlgl.DisableBackfaceCulling();
                    var tm = SetSurface(false, mat?.Color ?? Platform.Rendering.Color.White, mat?.Emission ?? Platform.Rendering.Color.Black, mat?.Unlit ?? false,
                        gpu.Texture(mat?.MainTexture), false);
                    foreach (var part in e.Gpu!.Meshes) DrawMesh(part, tm, Matrix4x4.Transpose(e.World));
                    DrawCalls++;
                    if (mat?.DoubleSided == true) RL.Rlgl.EnableBackfaceCulling();
                }
                RL.Rlgl.EnableDepthMask();
            }

            DrawParticles(host, cam, mask);
            if (countEffects) Counter!.Begin(FragmentCounter.Part.World);
        }
        finally
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.SetCullFace(1);
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableColorBlend();
            if (scissored) RL.Rlgl.DisableScissorTest();
            RL.Rlgl.SetMatrixProjection(savedProj);
            RL.Rlgl.SetMatrixModelView(savedView);
            RL.Rlgl.Viewport(0, 0, targetW, targetH);
        }
    }

    private void SetLighting(RenderSettings settings, Vector3 lightDir, Vector3 lightColor, Vector3 camPos, Vector4 viewport, bool fog)
    {
        lighting = (settings, lightDir, lightColor, camPos, viewport, fog);
        lightings++;
        int n = batcher.FacetedShapes ? 5 : 4;
        for (int i = 0; i < n; i++) Light(i < 4 ? lit[i / 2, i % 2] : faceted);
    }

    private void Light(RL.Shader s)
    {
        var (settings, lightDir, lightColor, camPos, viewport, fog) = lighting;
        var amb = V3(settings.AmbientLight) * settings.AmbientIntensity;
        Set(s, "lightDir", lightDir);
        Set(s, "lightColor", lightColor);
        Set(s, "ambientSky", amb * 1.1f);
        Set(s, "ambientGround", amb * 0.65f);
        Set(s, "viewPos", camPos);
        Set(s, "fogColor", V3(settings.FogColor));
        Set(s, "fogParams", fog
            ? new Vector4((int)settings.FogMode + 1, settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity)
            : Vector4.Zero);
        Set(s, "viewport", viewport);
    }

    /// <param name="late">Only the late chunks (true), only the others (false), or all (null).</param>
    /// <param name="hidden">What of this view the buildings surely hide; null: nothing is left out for it.</param>
    private void DrawStaticChunks(Vector3 camPos, Matrix4x4 viewProj, in Frustum frustum, int mask, float fogOut, bool coarse = false, bool? late = null,
        OcclusionMap? hidden = null)
    {
        // Near chunks first, so the depth test rejects hidden pixels early.
        visibleChunks.Clear();
        foreach (var chunk in batcher.Chunks)
        {
            if (chunk.Parts.Count == 0 || (mask & (1 << chunk.Layer)) == 0 || (late is { } l && chunk.Late != l) || !frustum.Intersects(chunk.Min, chunk.Max)) continue;
            float d = DistanceToBox(camPos, chunk.Min, chunk.Max);
            // What the buildings hide stays in the list (marked): the sort, and so the order of what is drawn, is as without it.
            if (DistanceToBox(camPos, chunk.FogMin, chunk.FogMax) < fogOut) visibleChunks.Add((d, chunk, hidden?.Hidden(chunk.Min, chunk.Max) == true));
        }
        visibleChunks.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        chunkDraws.Clear();
        groundRanges.Clear();
        bool groundLast = Gl.HasDepthFunc;
        foreach (var (d, chunk, isHidden) in visibleChunks)
        {
            // A reflection is a small, soft picture: it takes the coarse copies at any distance.
            bool far = chunk.FarParts.Count > 0 && (coarse || d > SceneBatcher.LodDistance);
            var parts = far ? chunk.FarParts : chunk.Parts;
            if (isHidden)
            {
                foreach (var p in parts) { chunkDraws.Touch(LookOf(chunk, p), chunk.Texture); hiddenTriangles += p.IndexCount / 3; }
                continue;
            }
            bool ground = groundLast && chunk.Max.X - chunk.Min.X >= MinGround && chunk.Max.Z - chunk.Min.Z >= MinGround;
            if ((ground || hidden != null && chunk.Members.Count > 1) && AddMembers(chunk, parts, far, hidden, ground)) continue;
            foreach (var p in parts)
            {
                chunkDraws.Add(LookOf(chunk, p), chunk.Texture, p.IndexStart, p.IndexCount);
                if (hidden != null) shownTriangles += p.IndexCount / 3;
            }
        }
        for (int i = 0; i < chunkDraws.Groups; i++)
            if (chunkDraws[i].Count > 0) DrawChunkGroup(chunkDraws[i], viewProj);
        if (groundRanges.Count > 0) DrawGroundLast(viewProj);
    }

    private readonly ChunkDrawList chunkDraws = new(), groundDraws = new();
    private readonly List<(int Part, int Start, int Count, bool Ground)> memberRanges = new(256);
    // The ground's stretches in the order they would have gone out with the rest.
    private readonly List<(ChunkLook Look, Platform.Rendering.Texture? Texture, int Start, int Count)> groundRanges = new(16);

    /// <summary>A chunk in sight may hold members the buildings hide (a block behind the one in front), or the ground (see
    /// <see cref="DrawGroundLast"/>): then only the other members' stretches of its parts go out here, in the order they
    /// were built (which decides ties in depth); false when it holds neither, and the whole parts go out as always.</summary>
    private bool AddMembers(SceneBatcher.Chunk chunk, List<ChunkPart> parts, bool far, OcclusionMap? hidden, bool ground)
    {
        memberRanges.Clear();
        bool any = false;
        foreach (var e in chunk.Members)
        {
            var ranges = far ? e.FarRanges : e.Ranges;
            if (hidden != null && chunk.Members.Count > 1 && hidden.Hidden(e.BuiltMin, e.BuiltMax))
            {
                any = true;
                foreach (var r in ranges) hiddenTriangles += r.Count / 3;
                continue;
            }
            bool isGround = ground && IsGround(e);
            any |= isGround;
            foreach (var (mi, start, count) in ranges) memberRanges.Add((mi, start, count, isGround));
        }
        if (!any) return false;
        foreach (var p in parts) chunkDraws.Touch(LookOf(chunk, p), chunk.Texture);
        memberRanges.Sort(static (a, b) => a.Part != b.Part ? a.Part.CompareTo(b.Part) : a.Start.CompareTo(b.Start));
        foreach (var (mi, start, count, isGround) in memberRanges)
        {
            if (mi >= parts.Count) continue;
            var p = parts[mi];
            shownTriangles += count / 3;
            if (isGround) groundRanges.Add((LookOf(chunk, p), chunk.Texture, p.IndexStart + start, count));
            else chunkDraws.Add(LookOf(chunk, p), chunk.Texture, p.IndexStart + start, count);
        }
        return true;
    }

    /// <summary>The ground (the big planes and boxes the city stands on) goes out after the rest of the city: drawn first, as
    /// its distance of zero put it, every pixel of it was shaded and then painted over by what stands on it. Drawn last, with
    /// the depth test passing only what is strictly nearer and in the opposite order, each tie in depth goes the way it went
    /// when it came first (to what was drawn later), so the picture is the same.</summary>
    /// <remarks>That holds while the ground came before whatever it meets at one depth: its chunk is nearest (at zero), and
    /// what stands on it is in other chunks or built after it.</remarks>
    private void DrawGroundLast(Matrix4x4 viewProj)
    {
        groundDraws.Backwards(chunkDraws, groundRanges);
        RL.Rlgl.DrawRenderBatchActive();
        Gl.DepthLess(true);
        // Back to raylib's test even if a draw throws: every later view and frame assumes it.
        try
        {
            for (int i = 0; i < groundDraws.Groups; i++)
                if (groundDraws[i].Count > 0) DrawChunkGroup(groundDraws[i], viewProj);
        }
        finally { Gl.DepthLess(false); }
    }

    private static ChunkLook LookOf(SceneBatcher.Chunk chunk, ChunkPart p) => new(p.Page, chunk.Faceted, chunk.Texture?.Id ?? 0, chunk.DoubleSided);

    // ---- what the buildings hide ----

    /// <summary>Resting boxes at least this big each way hide what is behind them (buildings, not kerbs, cars or benches).</summary>
    internal const float MinOccluder = 3f;

    private readonly OcclusionMap occlusion = new();
    private readonly List<SceneBatcher.Entry> occluders = new();
    private (int Changes, int Count) occludersFor = (-1, -1);

    internal static bool IsOccluder(SceneBatcher.Entry e)
    {
        if (e.Static == null || e.Transparent || e.ScreenMapped || e.Gpu == null) return false;
        if (e.Mesh?.PrimitiveKind != PrimitiveType.Cube && e.Mesh?.StandsForUnitBox != true) return false;
        var (min, max) = OccluderBox(e);
        return max.X - min.X >= MinOccluder && max.Y - min.Y >= MinOccluder && max.Z - min.Z >= MinOccluder;
    }

    // A cube's own bounds, or the whole unit box a face of one stands for.
    private static (Vector3 Min, Vector3 Max) OccluderBox(SceneBatcher.Entry e)
        => e.Mesh?.StandsForUnitBox == true ? SceneBatcher.TransformBounds(new Vector3(-0.5f), new Vector3(0.5f), e.World) : (e.Min, e.Max);

    /// <summary>Draws this view's buildings into the occlusion map, nearest first (a near one covers most, so fewer far ones
    /// add anything). Only what this view draws counts: its chunk is in the view, in the mask and short of the fog. A box
    /// that is itself hidden still draws nothing nearer than what hides it, so leaving its chunk out is safe.</summary>
    private void FillOcclusion(Matrix4x4 viewProj, Vector3 camPos, in Frustum frustum, int mask, float fogOut, int vw, int vh)
    {
        if ((batcher.CityChanges, batcher.StaticCount) != occludersFor)
        {
            occludersFor = (batcher.CityChanges, batcher.StaticCount);
            occluders.Clear();
            foreach (var e in batcher.Entries)
                if (IsOccluder(e)) occluders.Add(e);
        }
        occlusion.Begin(viewProj, camPos, vw, vh);
        visibleOccluders.Clear();
        foreach (var e in occluders)
        {
            // Checked again: an entry is reused for another renderer when its own goes.
            if (!IsOccluder(e) || (mask & (1 << e.Layer)) == 0 || !e.Renderer.Enabled) continue;
            var (min, max) = OccluderBox(e);
            if (!frustum.Intersects(min, max)) continue;
            float d = DistanceToBox(camPos, min, max);
            if (d < fogOut) visibleOccluders.Add((d, e));
        }
        visibleOccluders.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        // The nearest hide the most; past a few dozen the map costs more than it saves (a field of thousands of boxes).
        int n = Math.Min(visibleOccluders.Count, MaxOccluders);
        for (int i = 0; i < n; i++)
        {
            var e = visibleOccluders[i].e;
            if (e.Mesh!.StandsForUnitBox) occlusion.AddBox(new Vector3(-0.5f), new Vector3(0.5f), e.World);
            else occlusion.AddBox(e.Gpu!.Data.BoundsMin, e.Gpu.Data.BoundsMax, e.World);
        }
    }

    /// <summary>Boxes drawn into a view's occlusion map at most, nearest first.</summary>
    internal const int MaxOccluders = 64;

    // Per view: whether its map hides enough to pay (a mirror's view and the main one differ).
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, OcclusionPay> pays = new();
    // What this view's map left out and let through, in triangles, and the sky's tiles it skipped.
    private long shownTriangles, hiddenTriangles, skySkipped;

    private OcclusionPay PayOf(Camera cam) => pays.GetValue(cam, static _ => new OcclusionPay());

    private long CityStamp => ((long)batcher.CityChanges << 32) | (uint)batcher.StaticCount;

    private readonly List<(float dist, SceneBatcher.Entry e)> visibleOccluders = new(256);

    /// <summary>One look's visible chunks, straight from the shared pages: the uniforms raylib's DrawMesh would set,
    /// set once for them all.</summary>
    private void DrawChunkGroup(ChunkDrawList.Group g, Matrix4x4 viewProj)
    {
        RL.Shader s;
        RL.Texture2D? tex = null;
        if (g.Look.Faceted) s = faceted;
        else
        {
            tex = gpu.Texture(g.Texture);
            s = SetSurface(false, Platform.Rendering.Color.White, Platform.Rendering.Color.Black, false, tex, false).Shader;
        }
        BeginPaged(s, viewProj, !g.Look.Faceted, tex, g.Look.DoubleSided, batcher.Pages.VertexArray(g.Look.Page));
        if (!g.Look.Faceted)
        {
            SetShaderValueMatrix(s, Loc(s, "matModel"), Matrix4x4.Identity);
            SetShaderValueMatrix(s, Loc(s, "matNormal"), Matrix4x4.Identity);
        }
        Gl.DrawRanges(g.Counts, g.Offsets, g.Count);
        DrawCalls += Gl.HasMultiDraw ? 1 : g.Count;
        EndPaged(!g.Look.Faceted, g.Look.DoubleSided);
    }

    /// <summary>Binds a program, its view and (when textured) its texture for a draw straight from a page's vertex array,
    /// as raylib's own draws would; <see cref="EndPaged"/> undoes it.</summary>
    private void BeginPaged(RL.Shader s, Matrix4x4 viewProj, bool textured, RL.Texture2D? tex, bool twoSided, uint vertexArray)
    {
        RL.Rlgl.EnableShader(s.Id);
        SetShaderValueMatrix(s, Loc(s, "mvp"), Matrix4x4.Transpose(viewProj));
        if (textured)
        {
            Set(s, "colDiffuse", Vector4.One);
            RL.Rlgl.ActiveTextureSlot(0);
            RL.Rlgl.EnableTexture((tex ?? gpu.White).Id);
        }
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableVertexArray(vertexArray);
    }

    private static void EndPaged(bool textured, bool twoSided)
    {
        RL.Rlgl.DisableVertexArray();
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
        if (textured) RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
    }

    // ---- a map camera's picture of the static world ----

    /// <summary>The static city seen from straight above, over the box of its chunks (not the late ones, which a map frame
    /// draws live); Builds is the batcher's city rebuild count it was drawn at (-1: not yet).</summary>
    private sealed class StaticPicture
    {
        /// <summary>Its tiles, row by row from the bottom-left of the view from above, each a texture of its own: one texture
        /// of up to 4096 texels a side took some 50 ms to make, a hitch; a tile is made and drawn in a frame of its own.</summary>
        public RL.RenderTexture2D[] Tiles = Array.Empty<RL.RenderTexture2D>();
        public int Across = 1, Size;
        public Vector3 Min, Max;
        // The box the picture was laid out for, and its view from above.
        public Vector3 CityMin, CityMax;
        public Matrix4x4 ViewProj;
        public Vector3 Eye;
        public int Builds = -1;
        public long BuiltAt;
        public Vector2[] Uv = new Vector2[4];

        /// <summary>A whole new picture being made a tile a frame while this one is still shown; null when none.</summary>
        public StaticPicture? Next;
        public int TilesDone;

        public bool Shown => Tiles.Length > 0;

        /// <summary>A tile's part of the picture (normalised, from the bottom-left).</summary>
        public Rect TileRect(int k)
        {
            float side = 1f / Across;
            return new Rect(k % Across * side, k / Across * side, side, side);
        }

        public void Unload()
        {
            foreach (var t in Tiles) if (t.Id != 0) UnloadRenderTexture(t);
            Tiles = Array.Empty<RL.RenderTexture2D>();
            Next?.Unload();
            Next = null;
        }
    }

    /// <summary>Texels a side of a picture's tile at most. Smaller tiles each cull the city to a few chunks, drawn then in
    /// another order than in the whole picture, and where ground shapes lie flush that order decides which one shows.</summary>
    internal const int PictureTile = 1024;

    private const int MaxPictureSize = 4096;
    private readonly Dictionary<Camera, StaticPicture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Draws (or redraws, at most once a second after the static city changed) the picture a camera with
    /// <see cref="Camera.StaticFromPicture"/> shows; call outside any other render target.</summary>
    /// <remarks>A change redraws only the part of the picture it touched: the whole picture (up to 4096 texels a side, the
    /// whole city) took tens of milliseconds, a hitch each time a chunk was rebuilt.</remarks>
    public void PreparePicture(GameHost host, Camera cam)
    {
        if (!cam.StaticFromPicture || !cam.Orthographic || !shadersOk) return;
        batcher.Sync(host);
        if (!pictures.TryGetValue(cam, out var pic))
        {
            DropPicturesOfGoneCameras();
            pictures[cam] = pic = new StaticPicture();
        }
        if (pic.Next is { } next)
        {
            DrawNextTile(host, cam, pic, next);
            return;
        }
        if (pic.Builds == batcher.CityChanges) return;
        if (pic.Builds >= 0 && clock.ElapsedMilliseconds - pic.BuiltAt < 1000) return;
        // The first picture waits out the scene's first frame, its busiest: the map draws the city live meanwhile, as it
        // does until the picture is whole.
        if (pic.Builds < 0 && batcher.FramesIntoScene < 1) return;
        int mask = cam.CullingMask;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var chunk in batcher.Chunks)
        {
            if (chunk.Parts.Count == 0 || chunk.Late || (mask & (1 << chunk.Layer)) == 0) continue;
            min = Vector3.Min(min, chunk.Min);
            max = Vector3.Max(max, chunk.Max);
        }
        if (min.X > max.X) return;
        var changed = pic.Shown && Inside(min, max, pic.CityMin, pic.CityMax) ? batcher.ChangedSince(pic.Builds) : null;
        pic.BuiltAt = clock.ElapsedMilliseconds;
        if (changed is not { } c)
        {
            // Changes from here on are put in after it is shown, as changes to it.
            pic.Next = new StaticPicture { Builds = batcher.CityChanges, BuiltAt = pic.BuiltAt };
            LayOut(pic.Next, cam, min, max);
            DrawNextTile(host, cam, pic, pic.Next);
            return;
        }
        pic.Builds = batcher.CityChanges;
        Rect part = PartOf(pic, c.Min, c.Max);
        if (part.Width <= 0 || part.Height <= 0) return;
        for (int k = 0; k < pic.Tiles.Length; k++)
        {
            var t = pic.TileRect(k);
            float x0 = MathF.Max(part.X, t.X), y0 = MathF.Max(part.Y, t.Y), x1 = MathF.Min(part.XMax, t.XMax), y1 = MathF.Min(part.YMax, t.YMax);
            if (x1 <= x0 || y1 <= y0) continue;
            DrawPictureOf(host, cam, pic, k, new Rect((x0 - t.X) * pic.Across, (y0 - t.Y) * pic.Across, (x1 - x0) * pic.Across, (y1 - y0) * pic.Across), cam.CullingMask);
        }
    }

    /// <summary>Draws the next tile of a new picture; the last one puts it in the old one's place.</summary>
    private void DrawNextTile(GameHost host, Camera cam, StaticPicture pic, StaticPicture next)
    {
        int k = next.TilesDone++;
        int tile = next.Size / next.Across;
        next.Tiles[k] = LoadRenderTexture(tile, tile);
        SetTextureFilter(next.Tiles[k].Texture, RL.TextureFilter.Bilinear);
        DrawPictureOf(host, cam, next, k, new Rect(0, 0, 1, 1), cam.CullingMask);
        if (next.TilesDone < next.Tiles.Length) return;
        pic.Next = null;
        pic.Unload();
        pictures[cam] = next;
    }

    // A camera of a scene that ended would keep its whole scene alive through the table, and its picture on the GPU.
    private void DropPicturesOfGoneCameras()
    {
        foreach (var (cam, pic) in pictures)
        {
            if (!cam.IsDestroyed) continue;
            pic.Unload();
            pictures.Remove(cam);
        }
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 boxMin, Vector3 boxMax)
        => min.X >= boxMin.X && min.Y >= boxMin.Y && min.Z >= boxMin.Z && max.X <= boxMax.X && max.Y <= boxMax.Y && max.Z <= boxMax.Z;

    /// <summary>Sizes the picture for the city's box and sets the view from above that fills it.</summary>
    private static void LayOut(StaticPicture pic, Camera cam, Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        float half = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f + 1f;
        // About one and a half picture texels to each texel of the map: finer would shimmer (no mipmaps), coarser would blur.
        float perMetre = (cam.TargetTexture?.Height ?? 256) / MathF.Max(1f, 2f * cam.OrthographicSize);
        int size = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(2f * half * perMetre * 1.5f)), 256u, (uint)MaxPictureSize);
        pic.Size = size;
        pic.Across = Math.Max(1, size / PictureTile);
        pic.Tiles = new RL.RenderTexture2D[pic.Across * pic.Across];
        pic.Eye = new Vector3(centre.X, max.Y + 10f, centre.Z);
        // Straight down, north up: the map camera's own orientation with no turn.
        var view = Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Platform.Maths.Quat.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(pic.Eye), out var v) ? v : Matrix4x4.Identity;
        var proj = GlProjection(Matrix4x4.CreateOrthographic(half * 2, half * 2, 0.1f, max.Y - min.Y + 20f));
        pic.ViewProj = view * proj;
        // Later changes inside this box redraw only their part; anything outside it lays the picture out again.
        pic.CityMin = new Vector3(centre.X - half, min.Y, centre.Z - half);
        pic.CityMax = new Vector3(centre.X + half, max.Y, centre.Z + half);
        // The picture's corners in world space, for the quad that shows it: the texture's (0,0) is the bottom-left of clip space.
        pic.Min = new Vector3(centre.X - half, 0f, centre.Z - half);
        pic.Max = new Vector3(centre.X + half, 0f, centre.Z + half);
        pic.Uv[0] = UvOf(new Vector3(pic.Min.X, 0, pic.Min.Z), pic.ViewProj);
        pic.Uv[1] = UvOf(new Vector3(pic.Max.X, 0, pic.Min.Z), pic.ViewProj);
        pic.Uv[2] = UvOf(new Vector3(pic.Max.X, 0, pic.Max.Z), pic.ViewProj);
        pic.Uv[3] = UvOf(new Vector3(pic.Min.X, 0, pic.Max.Z), pic.ViewProj);
    }

    /// <summary>The part of the picture (normalised, from the bottom-left) that a box of the world covers, out to whole
    /// texels with a texel to spare for the filtering.</summary>
    private static Rect PartOf(StaticPicture pic, Vector3 min, Vector3 max)
    {
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var uv = UvOf(new Vector3((i & 1) == 0 ? min.X : max.X, 0, (i & 2) == 0 ? min.Z : max.Z), pic.ViewProj);
            lo = Vector2.Min(lo, uv); hi = Vector2.Max(hi, uv);
        }
        float size = pic.Size;
        float x0 = Math.Clamp(MathF.Floor(lo.X * size) - 2, 0, size), y0 = Math.Clamp(MathF.Floor(lo.Y * size) - 2, 0, size);
        float x1 = Math.Clamp(MathF.Ceiling(hi.X * size) + 2, 0, size), y1 = Math.Clamp(MathF.Ceiling(hi.Y * size) + 2, 0, size);
        return new Rect(x0 / size, y0 / size, (x1 - x0) / size, (y1 - y0) / size);
    }

    /// <summary>Draws the city into a part of a tile of the picture (all of it: 0,0,1,1), clearing that part first.</summary>
    private void DrawPictureOf(GameHost host, Camera cam, StaticPicture pic, int tile, Rect part, int mask)
    {
        var settings = host.Rendering.Settings;
        var target = pic.Tiles[tile];
        int size = target.Texture.Width;
        var viewProj = pic.Across == 1 ? pic.ViewProj : pic.ViewProj * CropTo(pic.TileRect(tile));
        var light = MainLight(host);
        var lightDir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var lightColor = light != null ? V3(light.Color) * (light.Intensity * settings.SunIntensity) : Vector3.Zero;
        bool whole = part.Width >= 1f && part.Height >= 1f;

        RL.Rlgl.DrawRenderBatchActive();
        BeginTextureMode(target);
        var savedProj = RL.Rlgl.GetMatrixProjection();
        var savedView = RL.Rlgl.GetMatrixModelview();
        try
        {
            if (!whole)
            {
                RL.Rlgl.EnableScissorTest();
                RL.Rlgl.Scissor((int)MathF.Round(part.X * size), (int)MathF.Round(part.Y * size), (int)MathF.Round(part.Width * size), (int)MathF.Round(part.Height * size));
            }
            ClearBackground(GpuResources.ToRl(cam.BackgroundColor));
            RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProj));
            RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            // No fog: from above, the map sees the whole city at about the same distance.
            SetLighting(settings, lightDir, lightColor, pic.Eye, new Vector4(0, 0, size, size), false);
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.SetCullFace(settings.InvertCulling ? 1 : 0);
            RL.Rlgl.DisableColorBlend();
            DrawStaticChunks(pic.Eye, viewProj, new Frustum(whole ? viewProj : viewProj * CropTo(part)), mask, float.PositiveInfinity, late: false);
        }
        finally
        {
            RL.Rlgl.DrawRenderBatchActive();
            if (!whole) RL.Rlgl.DisableScissorTest();
            RL.Rlgl.SetCullFace(1);
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetMatrixProjection(savedProj);
            RL.Rlgl.SetMatrixModelView(savedView);
            EndTextureMode();
        }
    }

    /// <summary>The point of the ground (at max's height) that a point of the picture shows, from where the picture's corners
    /// fall (min.x min.z, max.x min.z, max.x max.z, min.x max.z): straight down, ground to picture is affine.</summary>
    internal static Vector3 GroundOf(Vector2[] cornerUv, Vector3 min, Vector3 max, Vector2 uv)
    {
        var du = (cornerUv[1] - cornerUv[0]) / (max.X - min.X);
        var dv = (cornerUv[3] - cornerUv[0]) / (max.Z - min.Z);
        float det = du.X * dv.Y - dv.X * du.Y;
        float a = uv.X - cornerUv[0].X, b = uv.Y - cornerUv[0].Y;
        return new Vector3(min.X + (a * dv.Y - dv.X * b) / det, max.Y, min.Z + (du.X * b - a * du.Y) / det);
    }

    internal static Vector2 UvOf(Vector3 world, Matrix4x4 viewProj)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProj);
        return new Vector2((c.X / c.W + 1f) * 0.5f, (c.Y / c.W + 1f) * 0.5f);
    }

    /// <summary>The picture as flat quads on the ground, a tile each where the view sees it, unlit, under everything drawn live.</summary>
    private void DrawPicture(StaticPicture pic, in Frustum frustum)
    {
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        Vector3 Ground(float u, float v) => GroundOf(pic.Uv, pic.Min, pic.Max, new Vector2(u, v));
        for (int k = 0; k < pic.Tiles.Length; k++)
        {
            var t = pic.TileRect(k);
            Vector3 c0 = Ground(t.X, t.Y), c1 = Ground(t.XMax, t.Y), c2 = Ground(t.XMax, t.YMax), c3 = Ground(t.X, t.YMax);
            if (!frustum.Intersects(Vector3.Min(Vector3.Min(c0, c1), Vector3.Min(c2, c3)), Vector3.Max(Vector3.Max(c0, c1), Vector3.Max(c2, c3)))) continue;
            RL.Rlgl.SetTexture(pic.Tiles[k].Texture.Id);
            RL.Rlgl.Begin(7);
            RL.Rlgl.Color4ub(255, 255, 255, 255);
            Corner(c0, 0, 0); Corner(c1, 1, 0); Corner(c2, 1, 1); Corner(c3, 0, 1);
            RL.Rlgl.End();
            RL.Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();

        static void Corner(Vector3 p, float s, float t)
        {
            RL.Rlgl.TexCoord2f(s, t);
            RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>Maps a view of rows vy..vy+vh to a viewport of its rows oy..oy+oh only, each point to the same pixel.</summary>
    internal static Matrix4x4 RowsCrop(int vy, int vh, int oy, int oh) => CropTo(new Rect(0, (oy - vy) / (float)vh, 1, oh / (float)vh));

    /// <summary>Clip space to the clip space of a part of the view (normalised, from the bottom-left): what lies outside that
    /// part falls outside the new clip volume, so a frustum made with it culls to the part.</summary>
    internal static Matrix4x4 CropTo(Rect part)
    {
        float w = MathF.Max(part.Width, 1e-4f), h = MathF.Max(part.Height, 1e-4f);
        float cx = (part.X + w / 2) * 2 - 1, cy = (part.Y + h / 2) * 2 - 1;
        var m = Matrix4x4.Identity;
        m.M11 = 2 / (2 * w); m.M41 = -cx / w;
        m.M22 = 2 / (2 * h); m.M42 = -cy / h;
        return m;
    }

    /// <summary>Past this distance the fog hides everything, so nothing there is drawn.</summary>
    internal static float FogOpaqueDistance(RenderSettings s)
    {
        if (!s.Fog) return float.PositiveInfinity;
        return s.FogMode switch
        {
            FogMode.Linear => s.FogEndDistance > s.FogStartDistance ? s.FogEndDistance : float.PositiveInfinity,
            // Where the fog lets less than one part in 256 of the colour through.
            FogMode.Exponential => s.FogDensity > 0 ? 5.55f / s.FogDensity : float.PositiveInfinity,
            _ => s.FogDensity > 0 ? 2.36f / s.FogDensity : float.PositiveInfinity,
        };
    }

    /// <summary>Round parts smaller than this on screen (radius in pixels) take their coarse copies: the outline differs by
    /// well under a pixel there, and a crowd's spheres and capsules are most of a fight's vertices.</summary>
    internal const float CoarseBelowPixels = 10f;

    /// <summary>Pixels one metre at one metre's distance spans (perspective), or one metre spans (orthographic).</summary>
    internal static float PixelsPerMetre(Camera cam, int viewportHeight)
        => cam.Orthographic ? -viewportHeight / (2f * MathF.Max(1e-3f, cam.OrthographicSize))
            : viewportHeight / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));

    /// <summary>Whether a box seen from a point spans less than CoarseBelowPixels in radius. pixelsPerMetre is negative for an
    /// orthographic view (pixels per metre at any distance).</summary>
    internal static bool DrawnSmall(Vector3 eye, Vector3 min, Vector3 max, float pixelsPerMetre)
    {
        float radius = Vector3.Distance(min, max) * 0.5f;
        if (pixelsPerMetre < 0f) return radius * -pixelsPerMetre < CoarseBelowPixels;
        float d = Vector3.Distance(eye, (min + max) * 0.5f);
        return d > radius && radius * pixelsPerMetre < CoarseBelowPixels * d;
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    private static Light? MainLight(GameHost host)
    {
        Light? best = null;
        foreach (var l in host.Rendering.Lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled && (best == null || l.Intensity > best.Intensity)) best = l;
        return best;
    }

    /// <summary>Picks the program for the surface and sets its look; returns the material to draw with.</summary>
    private RL.Material SetSurface(bool instanced, Platform.Rendering.Color color, Platform.Rendering.Color emission, bool unlit, RL.Texture2D? tex, bool screenMapped)
    {
        int i = instanced ? 1 : 0, t = tex != null ? 1 : 0;
        var m = mats[i, t];
        m.Maps[(int)RL.MaterialMapIndex.Albedo].Color = GpuResources.ToRl(color);
        m.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex ?? gpu.White;
        if (!shadersOk) return m;
        var s = lit[i, t];
        Set(s, "emission", V3(emission));
        Set(s, "unlit", unlit ? 1f : 0f);
        if (t == 1) Set(s, "screenMapped", screenMapped ? 1f : 0f);
        return m;
    }

    private static bool SameShape(SceneBatcher.Entry e, (GpuMesh Mesh, Platform.Rendering.Texture? Texture, bool TwoSided) shape)
        => ReferenceEquals(e.Gpu, shape.Mesh) && ReferenceEquals(e.Material?.MainTexture, shape.Texture) && (e.Material?.DoubleSided == true) == shape.TwoSided;

    /// <summary>Instances of one shape, each with its own look packed in its matrix.</summary>
    private void DrawShape(GpuMesh mesh, Platform.Rendering.Texture? texture, bool twoSided, ReadOnlySpan<Matrix4x4> packed)
    {
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        var im = SetSurface(true, Platform.Rendering.Color.White, Platform.Rendering.Color.Black, false, gpu.Texture(texture), false);
        fixed (Matrix4x4* p = packed)
            foreach (var part in mesh.Meshes) DrawMeshInstanced(part, im, p, packed.Length);
        DrawCalls++;
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
    }

    // Where the indirect draw of moving shapes takes its instance matrices and commands from (0: it is not used).
    private uint instanceVbo, commandVbo;
    // Room for a fight's moving shapes at once: doubling it in play was a 32 KB allocation in one frame.
    private Matrix4x4[] indirectInstances = new Matrix4x4[1024];
    private Gl.DrawCommand[] commands = new Gl.DrawCommand[64];
    // The looks of this frame's shapes in the order each first came, each with its shapes in their order; kept between frames.
    private readonly List<ShapeLook> shapeLooks = new();
    private readonly Dictionary<(Platform.Rendering.Texture?, bool, int), ShapeLook> lookOf = new();
    private int lookCount;

    private sealed class ShapeLook
    {
        public Platform.Rendering.Texture? Texture;
        public bool TwoSided;
        public int Page;
        public readonly List<(int Shape, ChunkPart Part)> Shapes = new();
    }

    /// <summary>Every opaque moving shape of one texture and sidedness in one call: each shape is a command over its
    /// stretch of the shared pages, with its instances; shapes keep their order inside a look.</summary>
    private void DrawShapesIndirect(Matrix4x4 viewProj)
    {
        lookCount = 0;
        for (int k = 0; k < shapes.Count; k++)
        {
            var (mesh, texture, twoSided) = shapes.Key(k);
            var part = gpu.Paged(mesh);
            if (!lookOf.TryGetValue((texture, twoSided, part.Page), out var look))
            {
                if (lookCount == shapeLooks.Count) shapeLooks.Add(new ShapeLook());
                look = shapeLooks[lookCount++];
                look.Texture = texture; look.TwoSided = twoSided; look.Page = part.Page;
                look.Shapes.Clear();
                lookOf.Add((texture, twoSided, part.Page), look);
            }
            look.Shapes.Add((k, part));
        }
        lookOf.Clear();
        for (int l = 0; l < lookCount; l++)
        {
            var look = shapeLooks[l];
            int n = 0, used = 0;
            foreach (var (k, part) in look.Shapes)
            {
                var list = shapes.Instances(k);
                if (list.Length == 0) continue;
                if (indirectInstances.Length < used + list.Length) Array.Resize(ref indirectInstances, Math.Max(used + list.Length, indirectInstances.Length * 2));
                // As raylib's instanced draw lays them out: each matrix column by column.
                for (int i = 0; i < list.Length; i++) indirectInstances[used + i] = Matrix4x4.Transpose(list[i]);
                if (n == commands.Length) Array.Resize(ref commands, n * 2);
                commands[n++] = new Gl.DrawCommand { Count = (uint)part.IndexCount, InstanceCount = (uint)list.Length, FirstIndex = (uint)part.IndexStart, BaseInstance = (uint)used };
                used += list.Length;
            }
            var tex = gpu.Texture(look.Texture);
            var s = SetSurface(true, Platform.Rendering.Color.White, Platform.Rendering.Color.Black, false, tex, false).Shader;
            fixed (Matrix4x4* p = indirectInstances) Gl.StreamArray(instanceVbo, p, used * sizeof(Matrix4x4));
            BeginPaged(s, viewProj, true, tex, look.TwoSided, gpu.Moving.VertexArray(look.Page));
            Gl.DrawIndirect(commandVbo, commands.AsSpan(0, n));
            EndPaged(true, look.TwoSided);
            // No reference kept to what went from the scene.
            look.Texture = null;
            DrawCalls++;
        }
    }

    /// <summary>One by one: what the instanced shader cannot draw (screen-mapped reflections, or no shaders at all).</summary>
    private void DrawGroup(GpuMesh mesh, Material? mat, ReadOnlySpan<Matrix4x4> worlds)
    {
        var color = mat?.Color ?? Platform.Rendering.Color.White;
        var emission = mat?.Emission ?? Platform.Rendering.Color.Black;
        var reflection = mat?.GetTexture("_ReflectionTex");
        var tex = gpu.Texture(reflection ?? mat?.MainTexture);
        bool twoSided = mat?.DoubleSided == true;
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        var dm = reflection is RenderTexture drawn && tex is { } t && projectedOk
            ? Projected(drawn, t, color, emission, mat?.Unlit ?? false)
            : SetSurface(false, color, emission, mat?.Unlit ?? false, tex, reflection != null);
        foreach (var w in worlds)
            foreach (var part in mesh.Meshes) { DrawMesh(part, dm, Matrix4x4.Transpose(w)); DrawCalls++; }
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The mirror program set for a reflection: looked up through the view its picture was drawn to be seen through
    /// (without one, through this view).</summary>
    private RL.Material Projected(RenderTexture drawn, RL.Texture2D tex, Platform.Rendering.Color color, Platform.Rendering.Color emission, bool unlit)
    {
        // Only x, y and w count for the lookup, so the game's clip matrix serves as it is.
        var through = drawn.SeenThrough ?? cameraViewProj;
        if (projectedLitAt != lightings) { Light(projected); projectedLitAt = lightings; }
        Set(projected, "emission", V3(emission));
        Set(projected, "unlit", unlit ? 1f : 0f);
        SetShaderValueMatrix(projected, Loc(projected, "texProj"), Matrix4x4.Transpose(through));
        var m = projectedMat;
        m.Maps[(int)RL.MaterialMapIndex.Albedo].Color = GpuResources.ToRl(color);
        m.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        return m;
    }


    // ---- what of the sky the ground hides ----

    /// <summary>How wide and deep a resting plane or box must be to count as ground that hides the sky.</summary>
    private const float MinGround = 50f;

    private readonly SkyCover skyCover = new();
    private readonly List<SceneBatcher.Entry> grounds = new();
    private (int Changes, int Count) groundsFor = (-1, -1);

    private static bool IsGround(SceneBatcher.Entry e)
    {
        if (e.Static == null || e.Transparent || e.ScreenMapped || (e.Mesh?.PrimitiveKind is not (PrimitiveType.Plane or PrimitiveType.Cube) && e.Material?.FogAsBoxTop != true))
            return false;
        var (min, max) = SceneBatcher.FogBounds(e);
        return max.X - min.X >= MinGround && max.Z - min.Z >= MinGround;
    }

    /// <summary>The rows of the view (normalised y) that big resting ground drawn in it hides from the sky; lo &gt;= hi
    /// when none.</summary>
    private (float Lo, float Hi) GroundCover(Matrix4x4 viewProj, Vector3 camPos, int mask, float fogOut)
    {
        if ((batcher.CityChanges, batcher.StaticCount) != groundsFor)
        {
            groundsFor = (batcher.CityChanges, batcher.StaticCount);
            grounds.Clear();
            foreach (var e in batcher.Entries)
                if (IsGround(e)) grounds.Add(e);
        }
        skyCover.Clear();
        foreach (var e in grounds)
        {
            // Checked again: an entry is reused for another renderer when its own goes.
            if (!IsGround(e) || (mask & (1 << e.Layer)) == 0 || !e.Renderer.Enabled) continue;
            var (min, max) = SceneBatcher.FogBounds(e);
            if (DistanceToBox(camPos, min, max) >= fogOut) continue;
            // A plane, or a box's top (or a mesh cut from one): the face whose mesh normal is up.
            float y = e.Mesh!.PrimitiveKind == PrimitiveType.Plane ? 0f : 0.5f;
            var a = Vector3.Transform(new Vector3(-0.5f, y, -0.5f), e.World);
            var b = Vector3.Transform(new Vector3(0.5f, y, -0.5f), e.World);
            var c = Vector3.Transform(new Vector3(0.5f, y, 0.5f), e.World);
            var d = Vector3.Transform(new Vector3(-0.5f, y, 0.5f), e.World);
            // These corners wind against the face's front, whatever the transform's handedness: seen from behind, it is culled.
            if (e.Material?.DoubleSided != true && Vector3.Dot(Vector3.Cross(b - a, c - a), camPos - a) >= 0) continue;
            skyCover.Add(a, b, c, d, viewProj);
        }
        return skyCover.Covered();
    }

    // At the far plane with the depth test on: only the pixels the world left empty are shaded. Quads follow.
    private void BeginSky()
    {
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        BeginShaderMode(sky);
        RL.Rlgl.Begin(7); // quads
        RL.Rlgl.Color4ub(255, 255, 255, 255);
    }

    private static void EndSky()
    {
        RL.Rlgl.End();
        EndShaderMode();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    /// <param name="cover">Rows (normalised y) the ground hides, which the sky skips; lo &gt;= hi: none.</param>
    /// <param name="hidden">Tiles of the view the buildings surely cover, which the sky skips too; null: none.</param>
    /// <param name="rows">The rows (normalised y) to draw it in at most.</param>
    private void DrawSky(Camera cam, RenderSettings settings, Vector3 lightDir, Vector3 lightColor, (float Lo, float Hi) cover, int viewHeight, OcclusionMap? hidden,
        (float Lo, float Hi) rows)
    {
        // A camera's own sky wins over the scene's.
        var own = cam.GetComponent<Skybox>();
        var (top, horizon) = settings.SkyColors(own is { Enabled: true, Material: { } m } ? m : settings.Skybox);
        // The view's axes from its matrix, so a mirrored view draws the mirrored sky.
        Matrix4x4.Invert(cam.WorldToCameraMatrix, out var camToWorld);
        Set(sky, "camRight", Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13)));
        Set(sky, "camUp", Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23)));
        Set(sky, "camForward", Vector3.Normalize(new Vector3(camToWorld.M31, camToWorld.M32, camToWorld.M33)));
        float t = cam.Orthographic ? 0f : MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        Set(sky, "tanHalf", new Vector2(t * cam.Aspect, t));
        Set(sky, "skyTop", V3(top));
        Set(sky, "skyHorizon", V3(horizon));
        Set(sky, "skyGround", V3(horizon) * 0.55f + new Vector3(0.05f, 0.05f, 0.06f));
        Set(sky, "sunDir", lightDir);
        Set(sky, "sunColor", lightColor * 0.8f);
        BeginSky();
        // Two pixels of overlap with the hidden rows, for the rounding at the ground's edge.
        float margin = 4f / Math.Max(1, viewHeight);
        float lo = cover.Lo + margin, hi = cover.Hi - margin;
        if (lo >= hi) Sky(-1f, 1f, hidden);
        else
        {
            if (lo > -1f) Sky(-1f, lo, hidden);
            if (hi < 1f) Sky(hi, 1f, hidden);
        }
        EndSky();

        static void Band(float x0, float y0, float x1, float y1)
        {
            RL.Rlgl.Vertex3f(x0, y0, 0); RL.Rlgl.Vertex3f(x1, y0, 0); RL.Rlgl.Vertex3f(x1, y1, 0); RL.Rlgl.Vertex3f(x0, y1, 0);
        }

        // The rows y0..y1 (normalised) less the tiles the buildings cover: a row's open runs, each carried on while the
        // rows above repeat it.
        void Sky(float y0, float y1, OcclusionMap? map)
        {
            y0 = MathF.Max(y0, rows.Lo);
            y1 = MathF.Min(y1, rows.Hi);
            if (y0 >= y1) return;
            if (map == null) { Band(-1f, y0, 1f, y1); return; }
            openRuns.Clear();
            int w = map.Width, h = map.Height;
            for (int j = 0; j <= h; j++)
            {
                float ty0 = -1f + 2f * j / h, ty1 = -1f + 2f * (j + 1) / h;
                bool inRows = j < h && ty1 > y0 && ty0 < y1;
                runsNow.Clear();
                if (inRows)
                    for (int i = 0; i < w;)
                    {
                        if (map.Covered(i, j)) { i++; skySkipped++; continue; }
                        int start = i;
                        while (i < w && !map.Covered(i, j)) i++;
                        runsNow.Add((start, i));
                    }
                // Runs that do not go on end here; the others go on in the next row.
                for (int k = openRuns.Count - 1; k >= 0; k--)
                {
                    var (a, b, from) = openRuns[k];
                    if (runsNow.Remove((a, b))) continue;
                    Band(-1f + 2f * a / w, MathF.Max(y0, -1f + 2f * from / h), -1f + 2f * b / w, MathF.Min(y1, -1f + 2f * j / h));
                    openRuns.RemoveAt(k);
                }
                foreach (var (a, b) in runsNow) openRuns.Add((a, b, j));
            }
        }
    }

    private readonly List<(int X0, int X1, int FromRow)> openRuns = new();
    private readonly List<(int X0, int X1)> runsNow = new();

    private void DrawParticles(GameHost host, Camera cam, int mask)
    {
        if (host.Rendering.Particles.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        // Blended systems first, then the additive ones: each kind then goes out as one batch, not one per system.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            BeginBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
            DrawParticleSystems(host, mask, additive, right, up);
            EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticleSystems(GameHost host, int mask, bool additive, Vector3 right, Vector3 up)
    {
        foreach (var ps in host.Rendering.Particles)
        {
            if (ps.Additive != additive || !ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            RL.Rlgl.SetTexture(gpu.SoftDot.Id);
            RL.Rlgl.Begin(7);
            var list = ps.Particles;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                float h = ps.SizeAt(p) * 0.5f;
                var c = GpuResources.ToRl(p.Color);
                RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * h; var u = up * h; var o = p.Position;
                Corner(o - r - u, 0, 1); Corner(o + r - u, 1, 1); Corner(o + r + u, 1, 0); Corner(o - r + u, 0, 0);
            }
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
        }

        static void Corner(Vector3 v, float s, float t)
        {
            RL.Rlgl.TexCoord2f(s, t);
            RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    public void Dispose()
    {
        if (!shadersOk) return;
        foreach (var sh in lit) UnloadShader(sh);
        if (batcher.FacetedShapes) UnloadShader(faceted);
        if (projectedOk) UnloadShader(projected);
        UnloadShader(sky);
        foreach (var pic in pictures.Values) pic.Unload();
        if (instanceVbo != 0) { RL.Rlgl.UnloadVertexBuffer(instanceVbo); RL.Rlgl.UnloadVertexBuffer(commandVbo); }
    }
}
