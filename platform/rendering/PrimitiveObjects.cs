using Platform.Objects;

namespace Platform.Rendering;

/// <summary>GameObject.CreatePrimitive: a new object drawing one of the built-in shapes.</summary>
public static class PrimitiveObjects
{
    extension(GameObject)
    {
        public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
        {
            var go = new GameObject(name ?? type.ToString());
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = Mesh.Primitive(type);
            return go;
        }
    }
}
