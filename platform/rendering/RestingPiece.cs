using System.Numerics;

namespace Platform.Rendering;

/// <summary>An object a coming scene will show at rest: its mesh, material and layer, and where it stands in the world.</summary>
public readonly record struct RestingPiece(Mesh Mesh, Material? Material, int Layer, Matrix4x4 World);
