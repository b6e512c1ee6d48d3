using System.Numerics;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Rendering;

/// <summary>Draws one camera's view of the 3D world: clear or sky, static chunks, instanced dynamic meshes, transparent meshes, particles.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int InstancingThreshold = 4;

    private readonly GpuResources gpu;
    private readonly SceneBatcher batcher;
    // [instanced, textured]
    private readonly RL.Shader[,] lit = new RL.Shader[2, 2];
    private readonly RL.Material[,] mats = new RL.Material[2, 2];
    private RL.Shader sky, faceted;
    private RL.Material facetedMat;
    private bool shadersOk;
    private readonly Dictionary<(GpuMesh, Material?), List<Matrix4x4>> groups = new();
    private readonly List<(float dist, SceneBatcher.Entry e)> transparent = new();
    private readonly List<(float dist, SceneBatcher.Chunk chunk)> visibleChunks = new();
    private readonly Stack<List<Matrix4x4>> spareLists = new();
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    // Keyed by the shader's id: the Shader struct as a key hashes by reflection, which allocated on every uniform set.
    private readonly Dictionary<uint, Dictionary<string, int>> locs = new();

    public int DrawCalls { get; private set; }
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
        facetedMat = LoadMaterialDefault();
        if (faceted.Id != 0 && faceted.Id != def)
        {
            facetedMat.Shader = faceted;
            batcher.FacetedShapes = true;
        }
        for (int i = 0; i < 2; i++)
            for (int t = 0; t < 2; t++)
            {
                // raylib takes the instance matrix attribute from the model-matrix slot.
                if (i == 1) lit[i, t].Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(lit[i, t], "instanceTransform");
                mats[i, t].Shader = lit[i, t];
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
    public static Matrix4x4 GlProjection(Camera cam)
    {
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        var depthToGl = Matrix4x4.Identity;
        depthToGl.M33 = 2f; depthToGl.M43 = -1f;
        return flip * cam.ProjectionMatrix * depthToGl;
    }

    public void Render(GameHost host, Camera cam, int targetW, int targetH, Rect pixelViewport)
    {
        batcher.Sync(host);
        DrawCalls = 0;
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
        if (scissored) { RL.Rlgl.EnableScissorTest(); RL.Rlgl.Scissor(sx, sy, Math.Max(1, sw), Math.Max(1, sh)); }

        try
        {
            var light = MainLight(host);
            var lightDir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
            // The sky sets how bright the sun is: at night the street is lit by its lamps and windows.
            var lightColor = light != null ? V3(light.Color) * (light.Intensity * settings.SunIntensity) : Vector3.Zero;

            switch (cam.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                    ClearBackground(GpuResources.ToRl(settings.FogColor with { A = 1 }));
                    if (shadersOk) DrawSky(cam, settings, lightDir, lightColor);
                    break;
                case CameraClearFlags.SolidColor:
                    ClearBackground(GpuResources.ToRl(cam.BackgroundColor));
                    break;
                case CameraClearFlags.Depth:
                    Gl.ClearDepth();
                    break;
            }

            var view = cam.WorldToCameraMatrix;
            var proj = GlProjection(cam);
            var frustum = new Frustum(used is { } looked ? view * proj * CropTo(looked) : view * proj);
            RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            var camPos = cam.Transform.Position;

            if (shadersOk)
            {
                var amb = V3(settings.AmbientLight) * settings.AmbientIntensity;
                foreach (var s in batcher.FacetedShapes ? lit.Cast<RL.Shader>().Append(faceted) : lit.Cast<RL.Shader>())
                {
                    Set(s, "lightDir", lightDir);
                    Set(s, "lightColor", lightColor);
                    Set(s, "ambientSky", amb * 1.1f);
                    Set(s, "ambientGround", amb * 0.65f);
                    Set(s, "viewPos", camPos);
                    Set(s, "fogColor", V3(settings.FogColor));
                    Set(s, "fogParams", settings.Fog
                        ? new Vector4((int)settings.FogMode + 1, settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity)
                        : Vector4.Zero);
                    Set(s, "viewport", new Vector4(vx, vy, vw, vh));
                }
            }

            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.EnableBackfaceCulling();
            // Our front faces wind clockwise, which GL calls back faces: cull GL's front ones (mirrors flip this).
            RL.Rlgl.SetCullFace(settings.InvertCulling ? 1 : 0);
            RL.Rlgl.DisableColorBlend();

            int mask = cam.CullingMask;
            float fogOut = FogOpaqueDistance(settings);
            // Near chunks first, so the depth test rejects hidden pixels early.
            visibleChunks.Clear();
            foreach (var chunk in batcher.Chunks)
            {
                if (chunk.Meshes.Count == 0 || (mask & (1 << chunk.Layer)) == 0 || !frustum.Intersects(chunk.Min, chunk.Max)) continue;
                float d = DistanceToBox(camPos, chunk.Min, chunk.Max);
                if (d < fogOut) visibleChunks.Add((d, chunk));
            }
            visibleChunks.Sort(static (a, b) => a.dist.CompareTo(b.dist));
            foreach (var (_, chunk) in visibleChunks)
            {
                var cm = chunk.Faceted ? facetedMat : SetSurface(false, Platform.Rendering.Color.White, Platform.Rendering.Color.Black, false, gpu.Texture(chunk.Texture), false);
                if (chunk.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
                // A reflection is a small, soft picture: it takes the coarse copies at any distance.
                var meshes = chunk.FarMeshes.Count > 0 && (used != null || DistanceToBox(camPos, chunk.Min, chunk.Max) > SceneBatcher.LodDistance) ? chunk.FarMeshes : chunk.Meshes;
                foreach (var m in meshes) { DrawMesh(m, cm, Matrix4x4.Identity); DrawCalls++; }
                if (chunk.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
            }

            Gl.Flush();

            transparent.Clear();
            foreach (var e in batcher.Entries)
            {
                if (e.Static != null || e.Gpu == null || (mask & (1 << e.Layer)) == 0) continue;
                if (!e.Renderer.Enabled || !frustum.Intersects(e.Min, e.Max) || DistanceToBox(camPos, e.Min, e.Max) >= fogOut) continue;
                if (e.Transparent) { transparent.Add((Vector3.DistanceSquared(camPos, (e.Min + e.Max) * 0.5f), e)); continue; }
                var key = (e.Gpu, e.Material);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = spareLists.Count > 0 ? spareLists.Pop() : new List<Matrix4x4>();
                list.Add(e.World);
            }
            foreach (var kv in groups)
            {
                DrawGroup(kv.Key.Item1, kv.Key.Item2, kv.Value);
                kv.Value.Clear();
                spareLists.Push(kv.Value);
            }
            groups.Clear();

            RL.Rlgl.EnableColorBlend();
            if (transparent.Count > 0)
            {
                transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
                RL.Rlgl.DisableDepthMask();
                foreach (var (_, e) in transparent)
                {
                    var mat = e.Material;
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

    private void DrawGroup(GpuMesh mesh, Material? mat, List<Matrix4x4> worlds)
    {
        var color = mat?.Color ?? Platform.Rendering.Color.White;
        var emission = mat?.Emission ?? Platform.Rendering.Color.Black;
        var reflection = mat?.GetTexture("_ReflectionTex");
        var tex = gpu.Texture(reflection ?? mat?.MainTexture);
        bool twoSided = mat?.DoubleSided == true;
        if (twoSided) RL.Rlgl.DisableBackfaceCulling();
        if (shadersOk && worlds.Count >= InstancingThreshold && reflection == null)
        {
            var im = SetSurface(true, color, emission, mat?.Unlit ?? false, tex, false);
            if (instanceBuffer.Length < worlds.Count) instanceBuffer = new Matrix4x4[Math.Max(worlds.Count, instanceBuffer.Length * 2)];
            for (int i = 0; i < worlds.Count; i++) instanceBuffer[i] = Matrix4x4.Transpose(worlds[i]);
            fixed (Matrix4x4* p = instanceBuffer)
                foreach (var part in mesh.Meshes) DrawMeshInstanced(part, im, p, worlds.Count);
            DrawCalls++;
        }
        else
        {
            var dm = SetSurface(false, color, emission, mat?.Unlit ?? false, tex, reflection != null);
            foreach (var w in worlds)
                foreach (var part in mesh.Meshes) { DrawMesh(part, dm, Matrix4x4.Transpose(w)); DrawCalls++; }
        }
        if (twoSided) RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawSky(Camera cam, RenderSettings settings, Vector3 lightDir, Vector3 lightColor)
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
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        BeginShaderMode(sky);
        RL.Rlgl.Begin(7); // quads
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        RL.Rlgl.Vertex3f(-1, -1, 0); RL.Rlgl.Vertex3f(1, -1, 0); RL.Rlgl.Vertex3f(1, 1, 0); RL.Rlgl.Vertex3f(-1, 1, 0);
        RL.Rlgl.End();
        EndShaderMode();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(GameHost host, Camera cam, int mask)
    {
        if (host.Rendering.Particles.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        foreach (var ps in host.Rendering.Particles)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            BeginBlendMode(ps.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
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
            EndBlendMode();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();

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
        UnloadShader(sky);
    }
}
