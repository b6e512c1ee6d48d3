namespace Desktop.Rendering;

/// <summary>GLSL 330 sources: simple lit shading with hemisphere ambient and distance fog, and the generated sky.</summary>
internal static class Shaders
{
    // Lighting and fog are worked out per vertex: our shapes are flat-faced boxes and primitives, and a
    // software rasteriser pays for every instruction of the fragment shader.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform float unlit;
        #ifdef PROJECTED
        uniform mat4 texProj;
        out vec4 fragTexClip;
        #endif
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLight;
        out vec3 fragEmission;
        void main()
        {
        #ifdef INSTANCED
            // The bottom row carries the instance's colour, glow and unlit flag (InstanceLook); the transform is affine.
            mat4 model = instanceTransform;
            vec4 look = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * world;
            int glow = int(abs(look.w)) - 1;
            int rgb = int(look.x);
            vec3 instEmission = vec3(float((glow >> 16) & 255), float((glow >> 8) & 255), float(glow & 255)) / 255.0;
            float instUnlit = look.w < 0.0 ? 1.0 : 0.0;
            vec4 instColor = vec4(vec3(float((rgb >> 16) & 255), float((rgb >> 8) & 255), float(rgb & 255)) / 255.0, look.y);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 instEmission = vec3(0.0);
            float instUnlit = 0.0;
            vec4 instColor = vec4(1.0);
        #endif
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float u = clamp(max(max(unlit, vertexTangent.w), instUnlit), 0.0, 1.0);
            vec3 light = mix(ambient + lightColor * ndl, vec3(1.0), u);
            float f = 1.0;
            if (fogParams.x > 0.5)
            {
                float d = length(world.xyz - viewPos);
                if (fogParams.x < 1.5) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (fogParams.x < 2.5) f = exp(-fogParams.w * d);
                else f = exp(-(fogParams.w * d) * (fogParams.w * d));
            }
            fragLight = vec4(light, f);
            fragEmission = vertexTangent.rgb + instEmission;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instColor;
        #ifdef PROJECTED
            fragTexClip = texProj * world;
        #endif
        }
        """;

    public const string LitVertex = "#version 330\n" + LitVertexBody;
    /// <summary>For a texture drawn from a view (a mirror's reflection): looked up where each point was in that view, so a
    /// picture a frame old stays on the surface instead of sliding with the screen.</summary>
    public const string LitVertexProjected = "#version 330\n#define PROJECTED\n" + LitVertexBody;
    /// <summary>
    /// Here mvp is applied to the world position, so it must hold view and projection only. The
    /// bottom row is unpacked first and then put back to 0, 0, 0, 1, or the packed numbers would
    /// spoil the w of each position. Glow is stored plus one so that the sign can still carry the
    /// unlit flag when there is no glow: a last value of -256 gives glow 255, which is full blue,
    /// and unlit 1. A packed colour of 16711680 gives pure red.
    /// </summary>
    public const string LitVertexInstanced = "#version 330\n#define INSTANCED\nin mat4 instanceTransform;\n" + LitVertexBody;

    /// <summary>Vertex colour carries the baked material colour of static batches; tangent carries emission (rgb) and unlit (w).</summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragLight;
        in vec3 fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float screenMapped;
        uniform vec4 viewport;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = screenMapped > 0.5 ? (gl_FragCoord.xy - viewport.xy) / viewport.zw : fragTexCoord;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 color = base.rgb * fragLight.rgb + emission + fragEmission;
            finalColor = vec4(mix(fogColor, color, fragLight.a), base.a);
        }
        """;

    public static readonly string LitFragmentProjected = LitFragment
        .Replace("in vec2 fragTexCoord;\n", "in vec2 fragTexCoord;\nin vec4 fragTexClip;\n", StringComparison.Ordinal)
        .Replace("vec2 uv = screenMapped > 0.5 ? (gl_FragCoord.xy - viewport.xy) / viewport.zw : fragTexCoord;\n",
            "vec2 uv = fragTexClip.xy / fragTexClip.w * 0.5 + 0.5;\n", StringComparison.Ordinal);

    /// <summary>The same without a texture: a software rasteriser saves the sampling on every untextured surface.</summary>
    public static readonly string LitFragmentFlat = LitFragment
        .Replace("vec2 uv = screenMapped > 0.5 ? (gl_FragCoord.xy - viewport.xy) / viewport.zw : fragTexCoord;\n", "", StringComparison.Ordinal)
        .Replace("texture(texture0, uv) * colDiffuse", "colDiffuse", StringComparison.Ordinal);

    /// <summary>Flat-faced static shapes merged as shared corners (a box is 8 vertices, not 24). Each triangle ends on a
    /// corner that carries its face's normal (FacetedCorners), and GL hands flat values from a triangle's last corner: the
    /// face is lit once there, and the pixels only blend in the fog.</summary>
    public const string FacetedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        flat out vec4 fragColor;
        out float fragFog;
        float Fog(vec3 p)
        {
            float d = length(p - viewPos);
            if (fogParams.x < 1.5) return clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
            if (fogParams.x < 2.5) return exp(-fogParams.w * d);
            return exp(-(fogParams.w * d) * (fogParams.w * d));
        }
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // A piece of a big top (tangent w < 0) carries the top in place of its glow and unlit flag.
            bool ofTop = vertexTangent.w < 0.0;
            // The corner lies in its face's plane, so this side is the one the whole face shows.
            vec3 n = vertexNormal;
            if (dot(n, viewPos - vertexPosition) < 0.0) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * ndl, vec3(1.0), ofTop ? 0.0 : vertexTangent.w);
            fragColor = vec4(vertexColor.rgb * light + (ofTop ? vec3(0.0) : vertexTangent.rgb), vertexColor.a);
            float f = 1.0;
            if (fogParams.x > 0.5)
            {
                if (ofTop)
                {
                    // The whole top as one box's face: fog worked out at its corners and blended across its two
                    // triangles (cut from the -x+z corner to the +x-z one), which is what the pixels showed before the
                    // covered parts were left out.
                    vec2 c = vertexTangent.xy, r = vec2(vertexTangent.z, -vertexTangent.w);
                    float y = vertexPosition.y;
                    float fa = Fog(vec3(c.x - r.x, y, c.y + r.y)), fb = Fog(vec3(c.x + r.x, y, c.y + r.y));
                    float fc = Fog(vec3(c.x + r.x, y, c.y - r.y)), fd = Fog(vec3(c.x - r.x, y, c.y - r.y));
                    float s = (vertexPosition.x - (c.x - r.x)) / (2.0 * r.x), t = ((c.y + r.y) - vertexPosition.z) / (2.0 * r.y);
                    f = s >= t ? (1.0 - s) * fa + (s - t) * fb + t * fc : (1.0 - t) * fa + s * fc + (t - s) * fd;
                }
                else f = Fog(vertexPosition);
            }
            fragFog = f;
        }
        """;

    public const string FacetedFragment = """
        #version 330
        flat in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fogColor, fragColor.rgb, fragFog), fragColor.a);
        }
        """;

    /// <summary>How much of a pixel a rounded panel's quad covers. Rounded panels come as a few quads: a corner's quad
    /// carries its offset from the corner's centre in units of the radius, plus 2, and their straight pieces 2 (shapes'
    /// own coordinates stay in 0..1, where nothing is cut), and the arc is cut there with an edge about a pixel wide. An
    /// outline's corner also cuts out its inner arc, whose share of the outer radius rides on the second coordinate in
    /// steps of 4 (1 + 1023 x the share). Fans of thin triangles cost the rasteriser far more than the pixels they
    /// cover.</summary>
    private const string CornerCover = """
        float cornerCover(vec2 uv)
        {
            float m = max(floor((uv.y - 2.0) * 0.25), 0.0);
            float d = length(max(vec2(uv.x - 2.0, uv.y - 2.0 - 4.0 * m), 0.0));
            float w = max(fwidth(d), 1e-6);
            float inner = m >= 1.0 ? (m - 1.0) / 1023.0 : -1.0;
            return clamp((1.0 - d) / w + 0.5, 0.0, 1.0) - clamp((inner - d) / w + 0.5, 0.0, 1.0);
        }
        """;

    /// <summary>raylib's own 2D shading without its texture fetch, for shapes: they read only the white corner of the
    /// text atlas, and panels cover much of the screen, where a software rasteriser pays for the fetch in every pixel.
    /// Rounded corners are cut as above.</summary>
    public const string PlainUiFragment = "#version 330\n" + CornerCover + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
            finalColor.a *= cornerCover(fragTexCoord);
        }
        """;

    /// <summary>raylib's own 2D shading, for texts and pictures, which also cuts rounded corners (their quads read the
    /// white texel), so a small panel between two texts needs no change of shader.</summary>
    public const string TexturedUiFragment = "#version 330\n" + CornerCover + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 whiteTexel;
        out vec4 finalColor;
        void main()
        {
            vec4 texelColor = texture(texture0, fragTexCoord.x >= 1.5 ? whiteTexel : fragTexCoord);
            finalColor = texelColor * colDiffuse * fragColor;
            finalColor.a *= cornerCover(fragTexCoord);
        }
        """;

    // The view ray is linear across the screen, so the vertex shader works it out and the pixels only normalise it.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        out vec3 ray;
        void main()
        {
            ray = camForward + vertexPosition.x * tanHalf.x * camRight + vertexPosition.y * tanHalf.y * camUp;
            // On the far plane: the depth test leaves it only where nothing was drawn.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The ray's length varies across the screen, so it is normalised before its height is read.
    /// The square root makes the sky leave the horizon colour quickly: at height 0.25 it is already
    /// halfway to skyTop, while below the horizon the ground colour is full from -0.25 down. sunDir
    /// points the way the light travels, hence the minus. The disc fades in between about 2.3 and
    /// 1.4 degrees from the sun's centre, and the twelfth power of s, built by squaring, adds a
    /// wide faint halo.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float h = dir.y;
            vec3 col = h >= 0.0 ? mix(skyHorizon, skyTop, sqrt(h)) : mix(skyHorizon, skyGround, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4;
            col += sunColor * (smoothstep(0.9992, 0.9997, s) * 2.0 + s8 * s4 * 0.25);
            finalColor = vec4(col, 1.0);
        }
        """;
}
