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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLight;
        out vec3 fragEmission;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float u = clamp(max(unlit, vertexTangent.w), 0.0, 1.0);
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
            fragEmission = vertexTangent.rgb;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    public const string LitVertex = "#version 330\n" + LitVertexBody;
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

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float h = dir.y;
            vec3 col;
            if (h >= 0.0) col = mix(skyHorizon, skyTop, pow(h, 0.55));
            else col = mix(skyHorizon, skyGround, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDir), 0.0);
            col += sunColor * (pow(s, 900.0) * 2.0 + pow(s, 12.0) * 0.25);
            // A faint band of haze at the horizon.
            col = mix(col, skyHorizon * 1.05, exp(-abs(h) * 18.0) * 0.35);
            finalColor = vec4(col, 1.0);
        }
        """;
}
