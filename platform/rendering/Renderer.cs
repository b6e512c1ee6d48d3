using Platform.Objects;

namespace Platform.Rendering;

/// <summary>Anything drawn in the 3D world.</summary>
public abstract class Renderer : EngineBehaviour
{
    private Material? shared;
    private bool instanced;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial { get => shared; set { shared = value; instanced = false; } }

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!instanced)
            {
                shared = shared == null ? new Material() : new Material(shared);
                instanced = true;
            }
            return shared!;
        }
        set { shared = value; instanced = true; }
    }

    public bool CastShadows { get; set; } = true;

    internal bool IsVisibleTo(Camera cam) => Enabled && GameObject.ActiveInHierarchy && (cam.CullingMask & (1 << GameObject.Layer)) != 0;

    internal override void EngineEnable() => GameObject.Host.Rendering.AddRenderer(this);
    internal override void EngineDisable() => GameObject.Host.Rendering.RemoveRenderer(this);

    // Shown again with the template's look: a hit flash or a tint of the last life is gone.
    internal override void ResetForReuse(Component? template)
    {
        if (template is not Renderer t) return;
        CastShadows = t.CastShadows;
        if (!t.instanced) { shared = t.shared; instanced = false; }
        if (this is MeshRenderer m && t is MeshRenderer tm) m.Mesh = tm.Mesh;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        // A copy shares the material until it asks for its own, like the original did before its first read.
        if (instanced && shared != null) { shared = new Material(shared); }
    }
}

/// <summary>Draws a mesh with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
