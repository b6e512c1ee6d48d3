using System.Numerics;

namespace Desktop.Rendering;

/// <summary>A moving mesh's colour, glow and unlit flag carried in the free bottom row of its instance matrix, so
/// meshes of every material draw in one instanced call per shape (the lit instanced shader takes them out again).</summary>
internal static class InstanceLook
{
    /// <summary>The instance matrix as raylib takes it (transposed), with the colour's three bytes in x, its alpha in
    /// y, and the glow's three bytes plus one in w, negative when unlit. Whole numbers up to 2^24 are exact in a float.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Platform.Rendering.Color color, Platform.Rendering.Color emission, bool unlit)
    {
        var m = Matrix4x4.Transpose(world);
        int glow = Bytes(emission);
        m.M41 = Bytes(color);
        m.M42 = Math.Clamp(color.A, 0f, 1f);
        m.M43 = 0f;
        m.M44 = unlit ? -(glow + 1) : glow + 1;
        return m;
    }

    /// <summary>What the shader reads back: colour with alpha, glow, unlit.</summary>
    public static (Vector4 Color, Vector3 Emission, bool Unlit) Unpack(in Matrix4x4 packed)
    {
        // Whole numbers only: adding a half for rounding would itself round away near 2^24.
        int rgb = (int)packed.M41, glow = (int)MathF.Abs(packed.M44) - 1;
        return (new Vector4(Channels(rgb), packed.M42), Channels(glow), packed.M44 < 0);
    }

    private static Vector3 Channels(int v) => new Vector3(v >> 16 & 255, v >> 8 & 255, v & 255) / 255f;

    private static int Bytes(Platform.Rendering.Color c) => Byte(c.R) << 16 | Byte(c.G) << 8 | Byte(c.B);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
