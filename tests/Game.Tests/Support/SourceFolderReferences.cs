using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Support;

/// <summary>
/// The compiled game assembly read by source folder: which folder of src/Game each type was declared in
/// (from the debug symbols next to the assembly) and which types each type's code uses (signatures,
/// fields, locals and every type, method and field its method bodies name). A reference is one type
/// of a folder using a type declared in another, with the source file it is written in.
/// </summary>
public sealed class SourceFolderReferences
{
    public sealed record Reference(string File, Type From, Type To);

    // Roslyn records the files of a type that has no method bodies (enums, interfaces) under this kind.
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    private readonly Module _module;
    private readonly Dictionary<Type, List<string>> _files = new();
    private readonly Dictionary<int, string> _methodFiles = new();

    static SourceFolderReferences()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            if (op.Size == 1) OneByte[op.Value & 0xff] = op;
            else TwoByte[op.Value & 0xff] = op;
        }
    }

    public SourceFolderReferences(Assembly assembly)
    {
        _module = assembly.ManifestModule;
        using var pe = new PEReader(File.OpenRead(assembly.Location));
        var md = pe.GetMetadataReader();
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assembly.Location, ".pdb")));
        var pdb = pdbProvider.GetMetadataReader();

        foreach (var handle in md.MethodDefinitions)
        {
            var info = pdb.GetMethodDebugInformation(handle.ToDebugInformationHandle());
            var document = info.Document;
            if (document.IsNil)
                foreach (var point in info.GetSequencePoints())
                {
                    document = point.Document;
                    break;
                }
            if (document.IsNil) continue;
            var file = AddFile(md.GetMethodDefinition(handle).GetDeclaringType(), pdb, document);
            if (file is not null) _methodFiles[MetadataTokens.GetToken(handle)] = file;
        }
        foreach (var handle in md.TypeDefinitions)
            foreach (var cdi in pdb.GetCustomDebugInformation(handle))
            {
                var info = pdb.GetCustomDebugInformation(cdi);
                if (pdb.GetGuid(info.Kind) != TypeDefinitionDocuments) continue;
                var blob = pdb.GetBlobReader(info.Value);
                while (blob.RemainingBytes > 0) AddFile(handle, pdb, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
            }
    }

    /// <summary>Every type of the assembly, with the source files it is declared in.</summary>
    public IEnumerable<(Type Type, IReadOnlyList<string> Files)> Types =>
        _module.GetTypes().Select(t => (t, (IReadOnlyList<string>)FilesOf(t)));

    /// <summary>The folder of src/Game a source file is in ("game", "crowd", ...).</summary>
    public static string FolderOf(string file) => file.Split('/')[0];

    public IReadOnlyList<string> FoldersOf(Type type) => FilesOf(type).Select(FolderOf).Distinct().ToList();

    /// <summary>The uses by types of <paramref name="fromFolders"/> of types declared in <paramref name="toFolder"/>.</summary>
    public List<Reference> Find(IReadOnlyCollection<string> fromFolders, string toFolder)
    {
        var targets = _module.GetTypes().Where(t => FoldersOf(t).Contains(toFolder)).ToHashSet();
        var found = new List<Reference>();
        foreach (var type in _module.GetTypes())
        {
            var files = FilesOf(type).Where(f => fromFolders.Contains(FolderOf(f))).ToList();
            if (files.Count == 0) continue;
            foreach (var used in Signatures(type)) Collect(used, files[0], type, targets, found);
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                var file = FileOf(method) ?? files[0];
                foreach (var used in MethodTypes(type, method)) Collect(used, file, type, targets, found);
            }
        }
        return found.Distinct().ToList();
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Notes that <paramref name="type"/> is declared in the document; its path under src/Game, or null for a file elsewhere.</summary>
    private string? AddFile(TypeDefinitionHandle type, MetadataReader pdb, DocumentHandle document)
    {
        var path = pdb.GetString(pdb.GetDocument(document).Name).Replace('\\', '/');
        int at = path.LastIndexOf("/src/Game/", StringComparison.Ordinal);
        if (at < 0) return null;
        var key = _module.ResolveType(MetadataTokens.GetToken(type));
        if (!_files.TryGetValue(key, out var list)) _files[key] = list = new List<string>();
        var file = path[(at + "/src/Game/".Length)..];
        if (!list.Contains(file)) list.Add(file);
        return file;
    }

    /// <summary>
    /// The type's own files; for a type whose code all sits in compiler-made nested types (iterators), theirs;
    /// for a nested type without code of its own, its outer type's.
    /// </summary>
    private List<string> FilesOf(Type type)
    {
        if (_files.TryGetValue(type, out var own)) return own;
        var nested = type.GetNestedTypes(All).Where(n => n.Name.StartsWith('<')).SelectMany(n => _files.GetValueOrDefault(n) ?? []).Distinct().ToList();
        if (nested.Count > 0) return nested;
        return type.DeclaringType is { } outer ? FilesOf(outer) : new List<string>();
    }

    private string? FileOf(MethodBase method) => _methodFiles.GetValueOrDefault(method.MetadataToken);

    private static IEnumerable<Type> Signatures(Type type)
    {
        if (type.BaseType is { } baseType) yield return baseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(All)) yield return f.FieldType;
        foreach (var p in type.GetProperties(All)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(All)) if (e.EventHandlerType is { } handler) yield return handler;
    }

    private IEnumerable<Type> MethodTypes(Type owner, MethodBase method)
    {
        if (method is MethodInfo info) yield return info.ReturnType;
        foreach (var p in method.GetParameters()) yield return p.ParameterType;
        var body = method.GetMethodBody();
        if (body is null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        var typeArgs = owner.IsGenericTypeDefinition ? owner.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethodDefinition ? method.GetGenericArguments() : null;
        foreach (int token in Tokens(body.GetILAsByteArray()!))
        {
            var member = _module.ResolveMember(token, typeArgs, methodArgs);
            switch (member)
            {
                case Type t:
                    yield return t;
                    break;
                case FieldInfo f:
                    yield return f.DeclaringType!;
                    yield return f.FieldType;
                    break;
                case MethodBase m:
                    yield return m.DeclaringType!;
                    if (m is MethodInfo mi)
                    {
                        yield return mi.ReturnType;
                        if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) yield return a;
                    }
                    foreach (var p in m.GetParameters()) yield return p.ParameterType;
                    break;
            }
        }
    }

    /// <summary>The member and type tokens of a method body.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            var op = il[i] == 0xFE ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineSig or OperandType.InlineString or OperandType.ShortInlineR:
                    i += 4;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
            }
        }
    }

    private static void Collect(Type used, string file, Type from, HashSet<Type> targets, List<Reference> found)
    {
        foreach (var t in Parts(used))
            if (targets.Contains(t)) found.Add(new Reference(file, from, t));
    }

    /// <summary>A type and the types it is made of: element types, generic definition and arguments, outer types.</summary>
    private static IEnumerable<Type> Parts(Type type)
    {
        if (type.HasElementType)
        {
            foreach (var t in Parts(type.GetElementType()!)) yield return t;
            yield break;
        }
        if (type.IsGenericParameter) yield break;
        if (type.IsConstructedGenericType)
        {
            foreach (var a in type.GetGenericArguments())
                foreach (var t in Parts(a)) yield return t;
            type = type.GetGenericTypeDefinition();
        }
        for (var t = type; t is not null; t = t.DeclaringType) yield return t;
    }
}
