using System.Numerics;

namespace Platform.Rendering;

/// <summary>A screen rectangle; for GUI, pixels from the top-left; for viewports, normalised from the bottom-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
