namespace Platform.Rendering;

/// <summary>Surface look: a colour, emission, a texture, transparency, and named properties for special shaders.</summary>
public sealed class Material
{
    private static int nextId;
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture?> textures = new();
    private readonly HashSet<string> keywords = new();

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    public Texture? MainTexture { get; set; }
    public bool Transparent { get; set; }
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    public string Shader { get; set; } = "Standard";

    /// <summary>For a mesh cut from the top of its own unit box (a cube's top, scaled and moved but not turned): fogged as
    /// that whole top is, blended from its four corners, so the mesh can leave out what others cover without the fog
    /// changing. The rest of the top must be covered by opaque pieces.</summary>
    public bool FogAsBoxTop { get; set; }

    /// <summary>Bumped on every change so batches can be rebuilt only when needed.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color; Emission = source.Emission; MainTexture = source.MainTexture;
        Transparent = source.Transparent; Unlit = source.Unlit; DoubleSided = source.DoubleSided; Shader = source.Shader;
        FogAsBoxTop = source.FogAsBoxTop;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public static Material Colored(Color c, string name = "Material") => new(name) { Color = c };

    public void SetColor(string name, Color c)
    {
        if (name == "_Color") Color = c;
        else if (name == "_EmissionColor") Emission = c;
        else colors[name] = c;
        Version++;
    }

    /// <summary>
    /// An unset name gives black, just as a stored black does; ask HasProperty first to tell them
    /// apart, as RenderSettings.SkyColors does.
    /// </summary>
    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => Emission,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>
    /// The three reserved names count as present even when MainTexture is null, and so does a
    /// texture name set to null. Keywords are not looked at.
    /// </summary>
    public bool HasProperty(string name) => name is "_Color" or "_EmissionColor" or "_MainTex" || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public void SetTexture(string name, Texture? t)
    {
        if (name == "_MainTex") MainTexture = t;
        else textures[name] = t;
        Version++;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;
    public void EnableKeyword(string k) { keywords.Add(k); Version++; }
    public void DisableKeyword(string k) { keywords.Remove(k); Version++; }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
}
