using Platform;

namespace Game.Combat;

/// <summary>Tints a character's parts for a moment when it is hit.</summary>
public sealed class HitFlash : Behaviour, IPooled
{
    private float until;
    private List<MeshRenderer> parts = new();
    private List<Material?> saved = new();
    private static readonly Color FlashColor = new(1f, 1f, 1f);

    // The parts are listed when the character starts, not at its first hit in the middle of a fight.
    protected override void Start() => ListParts();

    // A copy sizes its lists now, so listing its parts when it starts in a fight allocates nothing.
    protected override void OnCopied(Component original)
    {
        GameObject.GetComponentsInChildren(parts, includeInactive: true);
        saved = new List<Material?>(parts.Count);
        parts.Clear();
    }

    // The pool has put the parts' own materials back; they are listed again as the copy starts.
    void IPooled.OnReuse()
    {
        until = 0f;
        parts.Clear();
        saved.Clear();
    }

    private void ListParts()
    {
        GameObject.GetComponentsInChildren(parts);
        saved.Clear();
        for (int i = 0; i < parts.Count; i++) saved.Add(parts[i].SharedMaterial);
    }

    public void Flash()
    {
        if (parts.Count == 0) ListParts();
        if (until <= Time.time)
        {
            var white = ModelKit.Mat(FlashColor, FlashColor * 0.8f);
            for (int i = 0; i < parts.Count; i++) if (parts[i].Alive()) parts[i].SharedMaterial = white;
        }
        until = Time.time + 0.08f;
    }

    protected override void Update()
    {
        if (until <= 0f || Time.time < until) return;
        until = 0f;
        for (int i = 0; i < parts.Count; i++) if (parts[i].Alive()) parts[i].SharedMaterial = saved[i];
    }
}
