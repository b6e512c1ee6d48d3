using Platform;

namespace Game.Combat;

/// <summary>Tints a character's parts for a moment when it is hit.</summary>
public sealed class HitFlash : Behaviour
{
    private float until;
    private MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    private Material?[] saved = Array.Empty<Material?>();
    private static readonly Color FlashColor = new(1f, 1f, 1f);

    // The parts are listed when the character starts, not at its first hit in the middle of a fight.
    protected override void Start() => ListParts();

    private void ListParts()
    {
        parts = GameObject.GetComponentsInChildren<MeshRenderer>();
        saved = parts.Select(p => p.SharedMaterial).ToArray();
    }

    public void Flash()
    {
        if (parts.Length == 0) ListParts();
        if (until <= Time.time)
        {
            var white = ModelKit.Mat(FlashColor, FlashColor * 0.8f);
            foreach (var p in parts) if (p.Alive()) p.SharedMaterial = white;
        }
        until = Time.time + 0.08f;
    }

    protected override void Update()
    {
        if (until <= 0f || Time.time < until) return;
        until = 0f;
        for (int i = 0; i < parts.Length; i++) if (parts[i].Alive()) parts[i].SharedMaterial = saved[i];
    }
}
