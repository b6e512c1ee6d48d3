using Platform.Objects;

namespace Platform.Rendering;

/// <summary>An image: a size and optional pixels made in code; render textures are drawn into by cameras.</summary>
public class Texture
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "Texture";
    public int Width { get; init; }
    public int Height { get; init; }
    public HideFlags HideFlags { get; set; }
}

public sealed class Texture2D : Texture
{
    public Color[] Pixels { get; }
    public int Version { get; private set; }
    public bool PointFilter { get; set; }

    public Texture2D(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new Color[width * height];
    }

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;
    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void Apply() => Version++;
}

public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        Width = width; Height = height; Depth = depth;
    }

    public int Depth { get; }
    public bool IsPowerOfTwo { get; set; }
    public bool IsCreated { get; private set; } = true;

    /// <summary>Times a camera has drawn into it (headless runs can check renders on request).</summary>
    public int RenderCount { get; internal set; }

    /// <summary>World to clip space of the view its picture is to be seen through, set with each picture (a mirror's
    /// reflection): a surface showing it looks each of its points up where that view puts them, so a picture a frame old
    /// still sits right on it. Null: looked up by the surface's texture coordinates.</summary>
    public System.Numerics.Matrix4x4? SeenThrough { get; set; }
    public void Release() => IsCreated = false;
}
