using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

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

    private sealed record EngineType(string Namespace, string Name, TypeDefinitionHandle Handle);

    // Kept open for the test run: the metadata reader reads from it.
    private static readonly PEReader Engine = new(File.OpenRead(typeof(Objects.GameObject).Assembly.Location));

    private static MetadataReader Reader() => Engine.GetMetadataReader();

    private static IEnumerable<EngineType> EngineTypes()
    {
        var md = Reader();
        foreach (var h in md.TypeDefinitions)
        {
            var (ns, name) = Owner(md, h);
            if (ns.StartsWith("Platform", StringComparison.Ordinal)) yield return new EngineType(ns, name, h);
        }
    }

    // A nested type (a closure, an iterator) belongs to the namespace of the type it sits in.
    private static (string Ns, string Name) Owner(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        while (t.GetDeclaringType() is { IsNil: false } outer) t = md.GetTypeDefinition(outer);
        return (md.GetString(t.Namespace), md.GetString(t.Name));
    }

    private static IEnumerable<(string From, string To, string Where)> References()
    {
        var md = Reader();
        var pe = Engine;
        var found = new List<(string, string, string)>();
        var sig = new SignatureTypes(md);
        foreach (var th in md.TypeDefinitions)
        {
            var (from, owner) = Owner(md, th);
            if (!from.StartsWith("Platform", StringComparison.Ordinal)) continue;
            var t = md.GetTypeDefinition(th);
            void Add(IEnumerable<TypeDefinitionHandle> targets, string where)
            {
                foreach (var target in targets) found.Add((from, Owner(md, target).Ns, $"{owner}.{where}"));
            }

            if (!t.BaseType.IsNil) Add(sig.OfEntity(t.BaseType), "base");
            foreach (var ih in t.GetInterfaceImplementations()) Add(sig.OfEntity(md.GetInterfaceImplementation(ih).Interface), "interface");
            foreach (var gh in t.GetGenericParameters())
                foreach (var ch in md.GetGenericParameter(gh).GetConstraints())
                    Add(sig.OfEntity(md.GetGenericParameterConstraint(ch).Type), "constraint");
            foreach (var fh in t.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                Add(sig.OfField(f.Signature), md.GetString(f.Name));
            }
            foreach (var ph in t.GetProperties())
            {
                var p = md.GetPropertyDefinition(ph);
                Add(sig.OfMethod(p.Signature), md.GetString(p.Name));
            }
            foreach (var mh in t.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                string name = md.GetString(m.Name);
                Add(sig.OfMethod(m.Signature), name);
                foreach (var ah in m.GetCustomAttributes()) Add(sig.OfEntity(md.GetCustomAttribute(ah).Constructor), name);
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    Add(sig.OfLocals(md.GetStandaloneSignature(body.LocalSignature).Signature), name);
                foreach (var token in Tokens(body.GetILBytes()!)) Add(sig.OfEntity(MetadataTokens.EntityHandle(token)), name);
            }
        }
        return found;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // The metadata tokens an IL body names: the types, fields and methods it uses.
    private static IEnumerable<int> Tokens(byte[] il)
    {
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: i += 4; break; // branch targets, 32-bit numbers, strings, call-site signatures
            }
        }
    }

    /// <summary>Finds the engine's own types named by a signature or a metadata entity.</summary>
    private sealed class SignatureTypes(MetadataReader md) : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        private static readonly ImmutableArray<TypeDefinitionHandle> None = ImmutableArray<TypeDefinitionHandle>.Empty;

        public ImmutableArray<TypeDefinitionHandle> OfField(BlobHandle b)
        {
            var r = md.GetBlobReader(b);
            return new SignatureDecoder<ImmutableArray<TypeDefinitionHandle>, object?>(this, md, null).DecodeFieldSignature(ref r);
        }

        public ImmutableArray<TypeDefinitionHandle> OfMethod(BlobHandle b)
        {
            var r = md.GetBlobReader(b);
            var s = new SignatureDecoder<ImmutableArray<TypeDefinitionHandle>, object?>(this, md, null).DecodeMethodSignature(ref r);
            return s.ParameterTypes.Aggregate(s.ReturnType, (all, p) => all.AddRange(p));
        }

        public ImmutableArray<TypeDefinitionHandle> OfLocals(BlobHandle b)
        {
            var r = md.GetBlobReader(b);
            var locals = new SignatureDecoder<ImmutableArray<TypeDefinitionHandle>, object?>(this, md, null).DecodeLocalSignature(ref r);
            return locals.Aggregate(None, (all, l) => all.AddRange(l));
        }

        public ImmutableArray<TypeDefinitionHandle> OfEntity(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: return [(TypeDefinitionHandle)h];
                case HandleKind.TypeSpecification:
                    {
                        var r = md.GetBlobReader(md.GetTypeSpecification((TypeSpecificationHandle)h).Signature);
                        return new SignatureDecoder<ImmutableArray<TypeDefinitionHandle>, object?>(this, md, null).DecodeType(ref r);
                    }
                case HandleKind.FieldDefinition:
                    {
                        var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                        return OfField(f.Signature).Add(f.GetDeclaringType());
                    }
                case HandleKind.MethodDefinition:
                    {
                        var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                        return OfMethod(m.Signature).Add(m.GetDeclaringType());
                    }
                case HandleKind.MemberReference:
                    {
                        var m = md.GetMemberReference((MemberReferenceHandle)h);
                        var own = m.GetKind() == MemberReferenceKind.Method ? OfMethod(m.Signature) : OfField(m.Signature);
                        return own.AddRange(OfEntity(m.Parent));
                    }
                case HandleKind.MethodSpecification:
                    {
                        var ms = md.GetMethodSpecification((MethodSpecificationHandle)h);
                        var r = md.GetBlobReader(ms.Signature);
                        var args = new SignatureDecoder<ImmutableArray<TypeDefinitionHandle>, object?>(this, md, null).DecodeMethodSpecificationSignature(ref r);
                        return args.Aggregate(OfEntity(ms.Method), (all, a) => all.AddRange(a));
                    }
                default: return None;
            }
        }

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => None;
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => OfEntity(handle);
        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => None;
        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments)
            => typeArguments.Aggregate(genericType, (all, a) => all.AddRange(a));
        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => None;
        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature)
            => signature.ParameterTypes.Aggregate(signature.ReturnType, (all, p) => all.AddRange(p));
        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) => unmodifiedType;
    }
}
