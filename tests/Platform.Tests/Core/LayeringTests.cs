using System.Reflection;

namespace Platform.Tests.Core;

/// <summary>
/// The engine's folders are layers: a folder may use the folders below it, never one above. The check
/// reads the compiled engine, so a reference hidden behind <c>var</c> or a member chain counts as much as a using.
/// </summary>
public class LayeringTests
{
    // Rank of each namespace; a type may refer only to types of a lower rank, of its own namespace, or of a
    // namespace that shares its layer by name below.
    private static readonly Dictionary<string, int> Rank = new()
    {
        ["Platform.Maths"] = 0,
        ["Platform.Objects"] = 1,
        ["Platform.Core"] = 1,
        ["Platform.Dynamics"] = 2,
        ["Platform.Animations"] = 2,
        ["Platform.Audio"] = 2,
        ["Platform.Inputs"] = 2,
        ["Platform.Rendering"] = 3,
        ["Platform.Scripts"] = 3,
        ["Platform.Ui"] = 4,
        ["Platform.Kit"] = 5,
        ["Platform.Vehicles"] = 5,
        ["Platform.Ads"] = 5,
        // The list of parts every host makes names them all.
        ["Platform"] = 6,
    };

    // Objects and the host are one layer: an object knows its host, the host keeps the objects.
    private static readonly HashSet<(string, string)> SameLayer = new()
    {
        ("Platform.Objects", "Platform.Core"),
        ("Platform.Core", "Platform.Objects"),
    };

    [Fact]
    public void Every_engine_type_is_in_a_layered_namespace()
    {
        var unplaced = EngineTypes().Select(t => t.Namespace).Where(ns => !Rank.ContainsKey(ns)).Distinct().ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void No_folder_refers_to_a_folder_above_it()
    {
        var wrong = new SortedSet<string>();
        foreach (var (from, to, where) in References())
        {
            if (from == to || !Rank.TryGetValue(from, out int a) || !Rank.TryGetValue(to, out int b)) continue;
            if (b < a || SameLayer.Contains((from, to))) continue;
            wrong.Add($"{from} -> {to} ({where})");
        }
        Assert.True(wrong.Count == 0, "Upward references:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_check_sees_references_in_signatures_and_in_code()
    {
        // The check is only worth something if it finds what is there: the host's frame calls into the
        // objects, and physics colliders are components.
        var refs = References().ToList();
        Assert.Contains(refs, r => r.From == "Platform.Core" && r.To == "Platform.Objects" && r.Where.StartsWith("GameHost.Frame", StringComparison.Ordinal));
        Assert.Contains(refs, r => r.From == "Platform.Dynamics" && r.To == "Platform.Objects" && r.Where.StartsWith("Collider", StringComparison.Ordinal));
    }

    private static readonly Assembly Engine = typeof(Objects.GameObject).Assembly;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static IEnumerable<(string Namespace, Type Type)> EngineTypes() =>
        Engine.GetTypes().Select(t => (Owner(t).Namespace ?? "", t)).Where(x => x.Item1.StartsWith("Platform", StringComparison.Ordinal));

    // A nested type (a closure, an iterator) belongs to the namespace of the type it sits in.
    private static Type Owner(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    private static IEnumerable<(string From, string To, string Where)> References()
    {
        var found = new List<(string, string, string)>();
        foreach (var (from, t) in EngineTypes())
        {
            string owner = Owner(t).Name;
            void Add(IEnumerable<Type> named, string where)
            {
                var seen = new HashSet<Type>();
                foreach (var n in named) Collect(n, seen);
                foreach (var target in seen) found.Add((from, Owner(target).Namespace ?? "", $"{owner}.{where}"));
            }

            if (t.BaseType != null) Add([t.BaseType], "base");
            Add(t.GetInterfaces(), "interface");
            if (t.IsGenericTypeDefinition)
                foreach (var gp in t.GetGenericArguments()) Add(gp.GetGenericParameterConstraints(), "constraint");
            foreach (var f in t.GetFields(Declared)) Add([f.FieldType], f.Name);
            foreach (var p in t.GetProperties(Declared)) Add(p.GetIndexParameters().Select(x => x.ParameterType).Append(p.PropertyType), p.Name);
            foreach (var m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
            {
                Add(Signature(m), m.Name);
                Add(m.GetCustomAttributesData().Select(a => a.Constructor.DeclaringType!), m.Name);
                if (m.GetMethodBody() is not { } body) continue;
                Add(body.LocalVariables.Select(l => l.LocalType), m.Name);
                var typeArgs = t.IsGenericType ? t.GetGenericArguments() : null;
                var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
                foreach (var (_, token) in Platform.Core.IlTokens.Of(body.GetILAsByteArray()!))
                {
                    var named = t.Module.ResolveMember(token, typeArgs, methodArgs);
                    Add(named switch
                    {
                        Type type => [type],
                        FieldInfo f => [f.FieldType, f.DeclaringType!],
                        MethodBase callee => Signature(callee).Append(callee.DeclaringType!).Concat(callee.IsGenericMethod ? callee.GetGenericArguments() : []),
                        _ => [],
                    }, m.Name);
                }
            }
        }
        return found;
    }

    private static IEnumerable<Type> Signature(MethodBase m)
    {
        foreach (var p in m.GetParameters()) yield return p.ParameterType;
        if (m is MethodInfo mi) yield return mi.ReturnType;
    }

    // The engine's own types a type is made of: itself, its element type, its type arguments.
    private static void Collect(Type t, HashSet<Type> seen)
    {
        if (t.IsGenericParameter) return;
        if (t.HasElementType) { Collect(t.GetElementType()!, seen); return; }
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            foreach (var a in t.GetGenericArguments()) Collect(a, seen);
            t = t.GetGenericTypeDefinition();
        }
        if (t.Assembly == Engine) seen.Add(t);
    }
}
