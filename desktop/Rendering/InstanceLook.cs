using System.Numerics;

namespace Desktop.Rendering;

/// <summary>A moving mesh's colour, glow and unlit flag carried in the free bottom row of its instance matrix, so
/// meshes of every material draw in one instanced call per shape (the lit instanced shader takes them out again).</summary>
internal static class InstanceLook
{
    /// <summary>The instance matrix as raylib takes it (transposed), with colour in x, y, z and the glow's three
    /// bytes plus one in w, negative when unlit. Whole numbers up to 2^24 are exact in a float.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Platform.Rendering.Color color, Platform.Rendering.Color emission, bool unlit)
    {
        var m = Matrix4x4.Transpose(world);
        int glow = Byte(emission.R) << 16 | Byte(emission.G) << 8 | Byte(emission.B);
        m.M41 = Math.Clamp(color.R, 0f, 1f);
        m.M42 = Math.Clamp(color.G, 0f, 1f);
        m.M43 = Math.Clamp(color.B, 0f, 1f);
        m.M44 = unlit ? -(glow + 1) : glow + 1;
        return m;
    }

    /// <summary>What the shader reads back: colour, glow, unlit.</summary>
    public static (Vector3 Color, Vector3 Emission, bool Unlit) Unpack(in Matrix4x4 packed)
    {
        // Whole numbers only: adding a half for rounding would itself round away near 2^24.
        int glow = (int)MathF.Abs(packed.M44) - 1;
        return (new Vector3(packed.M41, packed.M42, packed.M43),
            new Vector3(glow >> 16 & 255, glow >> 8 & 255, glow & 255) / 255f, packed.M44 < 0);
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
