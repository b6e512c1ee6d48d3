// The bare reference for the window's 3,000-box test scene: the same kind of city (a 16 x 16 street grid of blocks,
// 3,000 boxes in all, the same sizes, colours and camera orbit, per-vertex light and linear fog) drawn with raylib
// alone, no engine, no game. The game's figure is only worth what this one is on the same machine in the same run.
//
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/BareBoxes/bin/Release/net10.0/BareBoxes.dll [instanced|cube|mesh] [frames]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// With no arguments the run is instanced for 600 frames. A frame count that doesn't parse, or is
// zero or negative, falls back to 600, while an unknown mode ends the program with exit code 2
// before a window opens.
string mode = args.Length > 0 ? args[0] : "instanced";
int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 600;
if (mode is not ("instanced" or "cube" or "mesh"))
{
    Console.Error.WriteLine($"Unknown mode '{mode}': instanced, cube or mesh");
    return 2;
}

SetTraceLogLevel(TraceLogLevel.Warning);
InitWindow(1280, 720, "Bare boxes");
// Zero removes raylib's frame cap. With a cap, the periods measured below would include the wait
// for the next frame and not just the drawing.
SetTargetFPS(0);

var city = City.Build();
var shader = LoadShaderFromMemory(Shaders.Vertex(instanced: mode == "instanced"), Shaders.Fragment);
// DrawMeshInstanced feeds its per-instance matrices to the attribute found in the MatrixModel
// slot, so that slot must point at instanceTransform, which is an attribute and not a uniform.
if (mode == "instanced") unsafe { shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform"); }
// The ground is drawn with DrawMesh in every mode, so it needs the non-instanced vertex shader
// even when the boxes use the instanced one.
var plainShader = LoadShaderFromMemory(Shaders.Vertex(instanced: false), Shaders.Fragment);
// This is the direction the light travels, about (-0.38, -0.74, 0.55), so it points down; the
// vertex shader negates it before comparing it with the normal.
var sun = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(-35f * MathF.PI / 180, 48f * MathF.PI / 180, 0)));
foreach (var s in new[] { shader, plainShader })
{
    SetShaderValue(s, GetShaderLocation(s, "lightDir"), sun, ShaderUniformDataType.Vec3);
    // The fog has the same colour as the cleared background, so distant boxes fade into the sky
    // instead of standing out against it.
    SetShaderValue(s, GetShaderLocation(s, "fogColor"), new Vector3(0xBB, 0xD3, 0xEA) / 255f, ShaderUniformDataType.Vec3);
}
var cube = GenMeshCube(1, 1, 1);
var ground = GenMeshPlane(1, 1, 1, 1);
// One material per palette entry, in palette order: materials[i], groups[i] and Box.Colour == i
// must keep meaning the same colour.
var materials = city.Colours.Select(c =>
{
    var m = LoadMaterialDefault();
    m.Shader = shader;
    unsafe { m.Maps[(int)MaterialMapIndex.Albedo].Color = c; }
    return m;
}).ToArray();
var groundMat = LoadMaterialDefault();
groundMat.Shader = plainShader;
unsafe { groundMat.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0x34, 0x38, 0x3E, 255); }
// Per colour, transposed for raylib (its matrices are column-major).
var groups = Enumerable.Range(0, city.Colours.Length)
    .Select(i => city.Boxes.Where(b => b.Colour == i).Select(b => Matrix4x4.Transpose(Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateTranslation(b.Centre))).ToArray())
    .ToArray();

var periods = new List<double>(frames);
var total = Stopwatch.StartNew();
var frame = Stopwatch.StartNew();
float angle = 210f;
for (int n = 0; n < frames && !WindowShouldClose(); n++)
{
    // The orbit turns 3.5 degrees per second of real time, so its speed doesn't depend on the
    // frame rate. The first pass has no earlier frame to measure and takes 1/60 s.
    angle += 3.5f * (n == 0 ? 1f / 60f : GetFrameTime());
    float a = angle * MathF.PI / 180f;
    // Extent is 304, so the eye circles at a radius of about 188, inside the city, and at height
    // 85.
    var eye = new Vector3(MathF.Cos(a) * City.Extent * 0.62f, 85f, MathF.Sin(a) * City.Extent * 0.62f);
    // The fog depends on the distance to the eye, so both shaders need the new position before
    // anything is drawn.
    foreach (var s in new[] { shader, plainShader }) SetShaderValue(s, GetShaderLocation(s, "viewPos"), eye, ShaderUniformDataType.Vec3);
    var camera = new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 55f, CameraProjection.Perspective);

    BeginDrawing();
    ClearBackground(new Color(0xBB, 0xD3, 0xEA, 255));
    BeginMode3D(camera);
    Rlgl.SetClipPlanes(0.5, 900);
    // The unit plane is stretched to 1,008 a side, 200 past each edge of the city.
    DrawMesh(ground, groundMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(City.Extent * 2 + 400, 1, City.Extent * 2 + 400)));
    switch (mode)
    {
        case "instanced":
            // One call per colour, so the 12 palette entries cost 12 instanced draws however many
            // boxes there are.
            for (int i = 0; i < groups.Length; i++) DrawMeshInstanced(cube, materials[i], groups[i], groups[i].Length);
            break;
        case "mesh":
            // The same mesh, materials and matrices as the instanced mode, but with one draw call
            // per box.
            for (int i = 0; i < groups.Length; i++)
                foreach (var m in groups[i]) DrawMesh(cube, materials[i], m);
            break;
        default:
            // DrawCubeV takes no material: it goes through raylib's own batch with the shader
            // active there, so the light and fog in Shaders don't reach these boxes.
            foreach (var b in city.Boxes) DrawCubeV(b.Centre, b.Size, city.Colours[b.Colour]);
            break;
    }
    EndMode3D();
    EndDrawing();
    // Read after EndDrawing, so a period covers the whole frame, buffer swap included.
    periods.Add(frame.Elapsed.TotalSeconds);
    frame.Restart();
}
double secs = total.Elapsed.TotalSeconds;
int skip = 0;
// Drops leading frames until they add up to one second: at 0.25 s each, four are skipped. A run
// shorter than that leaves nothing, and the report says so.
for (double t = 0; skip < periods.Count && t < 1.0; skip++) t += periods[skip];
var steady = periods.Skip(skip).Order().ToArray();
// Percentiles are picked by index from the sorted periods: of 200, the median is entry 100 and the
// 99th is entry 198.
string spread = steady.Length == 0 ? "too few frames" : string.Create(CultureInfo.InvariantCulture,
    $"median {steady[steady.Length / 2] * 1000:0.0} ms, 99th {steady[Math.Min(steady.Length - 1, (int)(steady.Length * 0.99))] * 1000:0.0} ms");
Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Bare boxes ({mode}, {city.Boxes.Count} boxes): ran {periods.Count} frames in {secs:0.00} s: {periods.Count / secs:0.0} FPS; frame times after the first second: {spread}"));
// The shaders live in the window's graphics context, so they go before CloseWindow destroys it.
UnloadShader(shader);
UnloadShader(plainShader);
CloseWindow();
return 0;

/// <summary>The test scene's city: blocks of towers on a street grid, centre lines, and bollards to make up the count.</summary>
internal sealed class City
{
    public const int BlocksPerSide = 16, BoxBudget = 3000;
    /// <summary>
    /// Extent is half the city's side, 16 * 38 / 2 = 304, and the city is centred on the origin.
    /// </summary>
    public const float Block = 26f, Street = 12f, Pitch = Block + Street, Extent = BlocksPerSide * Pitch / 2;

    public readonly record struct Box(Vector3 Centre, Vector3 Size, int Colour);

    // Eight facades, then glass, roof, pavement and the street markings.
    public Color[] Colours { get; } =
    [
        Hex(0x8FA3B8), Hex(0xC9B79C), Hex(0x6E7F91), Hex(0xD8D4CC), Hex(0x9C6B5A), Hex(0x5B6C7D), Hex(0xB4C4CF), Hex(0x7A8C6E),
        Hex(0x9FD8FF), Hex(0x3D434B), Hex(0x9A9A96), Hex(0xE8D36A),
    ];
    /// <summary>
    /// Indices into Colours. Entries 0 to 7 must stay the facades, because Build draws a facade
    /// with rng.Next(0, 8).
    /// </summary>
    private const int Glass = 8, Roof = 9, Pavement = 10, Marking = 11;

    public List<Box> Boxes { get; } = new();

    private static Color Hex(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8 & 0xFF), (byte)(rgb & 0xFF), (byte)255);

    /// <summary>
    /// The fixed seed makes each run build the same city. Adding, removing or reordering a random
    /// draw changes every tower after it.
    /// </summary>
    public static City Build()
    {
        var city = new City();
        var rng = new Random(12345);
        float Range(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var boxes = city.Boxes;
        int blocks = BlocksPerSide * BlocksPerSide;
        // Sets aside one pavement per block and 32 boxes for markings: (3000 - 256 - 32) / 256
        // gives 10 towers per block.
        int perBlock = Math.Max(2, (BoxBudget - blocks - BlocksPerSide * 2) / blocks);
        for (int bz = 0; bz < BlocksPerSide; bz++)
            for (int bx = 0; bx < BlocksPerSide; bx++)
            {
                float cx = -Extent + Street / 2 + bx * Pitch + Block / 2, cz = -Extent + Street / 2 + bz * Pitch + Block / 2;
                boxes.Add(new Box(new Vector3(cx, 0.15f, cz), new Vector3(Block, 0.3f, Block), Pavement));
                // Near 1 at the centre and 0 from a distance of about 334. It is squared in the
                // height below, so tall towers gather in the middle.
                float central = 1f - MathF.Min(1f, new Vector2(cx, cz).Length() / (Extent * 1.1f));
                // The plaza: one open block in the first view.
                if (bx == BlocksPerSide / 2 - 3 && bz == BlocksPerSide / 2 - 2) continue;
                // Ten towers need a 4 x 4 grid, whose cells are 24 / 4 = 6 wide, leaving a margin
                // of 1 around the block.
                int cols = (int)MathF.Ceiling(MathF.Sqrt(perBlock));
                float cell = (Block - 2f) / cols;
                for (int i = 0; i < perBlock && boxes.Count < BoxBudget - BlocksPerSide * 2; i++)
                {
                    int gx = i % cols, gz = i / cols;
                    if (gz >= cols) break;
                    float w = cell * Range(0.55f, 0.92f), d = cell * Range(0.55f, 0.92f);
                    float h = Range(4f, 12f) + central * central * Range(10f, 70f);
                    var c = new Vector3(cx - Block / 2 + 1f + cell * (gx + 0.5f), 0.3f + h / 2, cz - Block / 2 + 1f + cell * (gz + 0.5f));
                    // A glass tower skips the facade draw, so this test also affects the random
                    // sequence that follows.
                    int colour = (i * 7 + bx * 3 + bz) % 11 == 0 ? Glass : rng.Next(0, 8);
                    // A tall tower is three stacked boxes. With h = 40 the body spans 0.3 to 32.3,
                    // the narrower top reaches 40.3 and the roof piece 41.1; 0.3 is the top of the
                    // pavement.
                    if (h > 30 && boxes.Count + 2 < BoxBudget)
                    {
                        boxes.Add(new Box(c with { Y = 0.3f + h * 0.4f }, new Vector3(w, h * 0.8f, d), colour));
                        boxes.Add(new Box(c with { Y = 0.3f + h * 0.9f }, new Vector3(w * 0.7f, h * 0.2f, d * 0.7f), colour));
                        boxes.Add(new Box(c with { Y = 0.3f + h + 0.4f }, new Vector3(w * 0.5f, 0.8f, d * 0.5f), Roof));
                    }
                    else boxes.Add(new Box(c, new Vector3(w, h, d), colour));
                }
            }
        // There are 17 lines each way, 34 boxes against the 32 set aside, hence the budget check
        // before each one. The two directions differ by 0.01 in height, so their tops don't
        // coincide where they cross.
        for (int i = 0; i <= BlocksPerSide && boxes.Count < BoxBudget; i++)
        {
            float p = -Extent + i * Pitch;
            boxes.Add(new Box(new Vector3(0, 0.04f, p), new Vector3(Extent * 2, 0.08f, 0.35f), Marking));
            if (boxes.Count < BoxBudget) boxes.Add(new Box(new Vector3(p, 0.05f, 0), new Vector3(0.35f, 0.08f, Extent * 2), Marking));
        }
        while (boxes.Count < BoxBudget)
        {
            // The box count serves as the angle's index, so successive bollards land about 137.5
            // degrees apart on a ring 8 outside the city's edge.
            float a = boxes.Count * 2.39996f;
            boxes.Add(new Box(new Vector3(MathF.Cos(a) * (Extent + 8), 0.6f, MathF.Sin(a) * (Extent + 8)), new Vector3(0.5f, 1.2f, 0.5f), Roof));
        }
        return city;
    }
}

/// <summary>Light and fog per vertex, as the game's boxes have them.</summary>
internal static class Shaders
{
    /// <summary>
    /// GLSL wants #version first, so the define is put after it. The branches differ because
    /// raylib's mvp already holds the model matrix for DrawMesh, but not for DrawMeshInstanced. The
    /// fog factor is 1 up to 90 units from the eye and 0 from 460.
    /// </summary>
    public static string Vertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\nin mat4 instanceTransform;\n" : "") + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 fragLight;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(vec3(0.27, 0.3, 0.36), vec3(0.46, 0.5, 0.6), n.y * 0.5 + 0.5);
            float f = clamp((460.0 - length(world.xyz - viewPos)) / 370.0, 0.0, 1.0);
            fragLight = vec4(ambient + vec3(1.0, 0.96, 0.88) * ndl, f);
        }
        """;

    /// <summary>
    /// The alpha of fragLight carries the fog factor: 1 shows the lit material colour, 0 only fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fogColor, colDiffuse.rgb * fragLight.rgb, fragLight.a), 1.0);
        }
        """;
}
