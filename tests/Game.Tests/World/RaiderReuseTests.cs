using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;
using Platform.Kit;

namespace Game.Tests.World;

/// <summary>Raiders from a spawner are pooled copies: a copy taken again must start its life as a fresh one does.</summary>
public class RaiderReuseTests
{
    // Mission 9 is the first with a spawner; its raider templates are kept hidden beside the mission.
    private static (GameHost Host, GameObject[] Templates) Mission9()
    {
        var host = Missions.Load(9);
        // Past the opening, so the world a raider sees is the same in both its lives.
        host.RunFrames(240);
        var holder = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.Name == "SpawnerTemplates9");
        var templates = Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).GameObject).ToArray();
        return (host, templates);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_raider_taken_again_after_a_full_life_starts_as_a_fresh_copy(int kind)
    {
        var (host, templates) = Mission9();
        using var _ = host;
        var template = templates[kind];
        // Out of the hero's sight, so neither life walks or fires on its own.
        var at = template.Transform.Position + new Vector3(70, 0, 0);
        int kills = Game_Controls.Kills;

        // Seen as it is taken, before its scripts start, and again once they have run a little.
        var raider = EngineObject.Instantiate(template, at, Quaternion.Identity);
        var freshTaken = Snapshot(raider);
        host.RunFrames(2);
        var fresh = Snapshot(raider);

        // A life: hurt, poisoned, flashing, posed, moved, firing, its map icon let go, then killed mid-flash.
        var status = raider.GetComponent<StatusC>()!;
        status.OnDamage(7, 0);
        status.ApplyAbnormalStat(0, 3f);
        status.ApplyBuff(3, 5f, 4);
        var anim = raider.GetComponent<Animator>()!;
        anim.Play("hurt");
        anim.SetBool(StatusC.StunFlag, true);
        raider.GetComponent<EnemyController>()!.Fire(at + new Vector3(0, 1, 5));
        raider.GetComponent<CharacterController>()!.Move(new Vector3(0.5f, 0, 0.5f));
        raider.GetComponentInChildren<MinimapMarker>()!.ClearTarget();
        host.RunFrames(20);
        raider.GetComponent<HitFlash>()!.Flash();
        status.OnDamage(10_000, 0);
        Assert.True(status.dead || status.death_check);
        host.RunFrames(1);
        Assert.Equal(kills + 1, Game_Controls.Kills);

        var again = EngineObject.Instantiate(template, at, Quaternion.Identity);
        Assert.Same(raider, again);
        AssertSame(freshTaken, Snapshot(again));
        host.RunFrames(2);
        AssertSame(fresh, Snapshot(again));

        // Its death counts and drops a corpse again.
        string corpse = template.Name.Replace("Enemy_", "") + "Corpse(Clone)";
        int Corpses() => SceneManager.GetActiveScene().GetRootGameObjects().Count(g => g.Name == corpse && g.ActiveInHierarchy);
        int before = Corpses();
        again.GetComponent<StatusC>()!.OnDamage(10_000, 0);
        host.RunFrames(1);
        Assert.Equal(kills + 2, Game_Controls.Kills);
        Assert.True(EngineObject.IsMissing(again));
        Assert.Equal(before + 1, Corpses());
    }

    private static void AssertSame(List<string> fresh, List<string> reused)
    {
        var differ = fresh.Zip(reused).Where(p => p.First != p.Second).Select(p => p.First + "\n  now " + p.Second);
        Assert.True(fresh.Count == reused.Count && !differ.Any(), string.Join("\n", differ));
    }

    // ---- what a copy is, as text: every object's place, look and shown state, every script's fields ----

    private static List<string> Snapshot(GameObject root)
    {
        var lines = new List<string>();
        Walk(root, root, "~", lines);
        return lines;
    }

    private static void Walk(GameObject root, GameObject go, string path, List<string> lines)
    {
        var t = go.Transform;
        lines.Add($"{path} active={go.ActiveSelf} tag={go.Tag} layer={go.Layer} pos={F(t.LocalPosition)} rot={F(t.LocalRotation)} scale={F(t.LocalScale)}");
        foreach (var c in go.GetComponents<Component>())
        {
            string head = $"{path} {c.GetType().Name}";
            if (c is EngineBehaviour b) head += $" enabled={b.Enabled}";
            lines.Add(head);
            switch (c)
            {
                case Animator a:
                    lines.Add($"{head} state={a.CurrentState()} history={string.Join(",", a.History)} stun={a.GetBool(StatusC.StunFlag)}");
                    break;
                case Renderer r:
                    lines.Add($"{head} material={r.SharedMaterial?.Name}");
                    break;
                case CharacterController cc:
                    lines.Add($"{head} velocity={F(cc.Velocity)} grounded={cc.IsGrounded}");
                    break;
                case Behaviour s:
                    foreach (var f in ScriptFields(s.GetType()))
                        if (!ClockFields.Contains((s.GetType(), f.Name)))
                            lines.Add($"{head}.{f.Name}={Show(root, f.GetValue(s), 0)}");
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            Walk(root, child, path + "/" + child.Name, lines);
        }
    }

    // Set from the clock as the life starts, so two lives never share them.
    private static readonly HashSet<(Type, string)> ClockFields = new() { (typeof(EnemyController), "nextShot") };

    private static IEnumerable<FieldInfo> ScriptFields(Type type)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) yield return f;
    }

    private static string Show(GameObject root, object? v, int depth) => v switch
    {
        null => "null",
        // A reference into the copy is shown by its place in it; anything else by identity.
        EngineObject eo => Inside(root, eo) is { } p ? p : $"{eo.GetType().Name}:{eo.Name}#{RuntimeHelpers.GetHashCode(eo)}",
        string s => '"' + s + '"',
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 p => F(p),
        Quaternion q => F(q),
        IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(x => Show(root, x, depth + 1))) + "]",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        _ when depth < 2 && v.GetType().IsClass => "{" + string.Join(",", v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Select(f => f.Name + "=" + Show(root, f.GetValue(v), depth + 1))) + "}",
        _ => v.ToString() ?? "",
    };

    private static string? Inside(GameObject root, EngineObject eo)
    {
        var go = eo switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go == null) return null;
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == root) { parts.Reverse(); return "~" + string.Concat(parts.Select(p => "/" + p)) + (eo is Component ? ":" + eo.GetType().Name : ""); }
            parts.Add(t.GameObject.Name);
        }
        return null;
    }

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###},{v.Z:0.###})");
    private static string F(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:0.###},{q.Y:0.###},{q.Z:0.###},{q.W:0.###})");
}
