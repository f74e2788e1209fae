// The graph of references between an assembly's folders (namespaces), read from its compiled
// metadata, so a test can keep the direction between folders true.
//
// Usage (link this file into a test project: <Compile Include="../Shared/FolderGraph.cs" Link="Shared/FolderGraph.cs" />):
//
//     var graph = FolderGraph.Load(typeof(SomeType).Assembly.Location, "VornBlast.Server");
//     var cycles = graph.Cycles();                        // or graph.Cycles(["Accounts", "Money", ...])
//     Assert.True(cycles.Count == 0, FolderGraph.Describe(cycles));
//     var wrong = graph.Into("Hosting");                  // every edge that ends in one room
//     var upward = graph.Against(["Storage"], ["Accounts", "Money"], ["Hosting"]);  // layers, lowest first
//     Assert.True(upward.Count == 0, FolderGraph.Describe(upward));
//
// A room is the namespace under the root cut to `depth` segments ("VornBlast.Server.Money.Payouts"
// is room "Money" at depth 1); types of the root namespace itself are room "(root)", types outside
// the root (generated code, the global namespace) are no room. A nested type (closures, iterators,
// async state machines) counts as its outermost type. A reference is any use found in: base types
// and interfaces, generic constraints, field, method, property and event signatures, locals,
// custom attributes (typeof arguments included), and every token in method bodies (calls, fields,
// casts, typeof, member references with their signatures, generic instantiations). Each edge keeps
// the types and the source files (from the portable PDB, when there is one) that make it.

using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace VornBlast.Tests.Shared;

/// <summary>One use of a type of one room by code of another.</summary>
/// <param name="FromType">The using type (outermost), without its namespace.</param>
/// <param name="ToType">The used type (outermost), without its namespace.</param>
/// <param name="File">The source file of the use, relative to the assembly's sources; null without a PDB or a method body.</param>
internal sealed record TypeUse(string FromType, string ToType, string? File);

/// <summary>Room <see cref="From"/> references room <see cref="To"/> through <see cref="Uses"/>.</summary>
internal sealed record FolderEdge(string From, string To, IReadOnlyList<TypeUse> Uses);

/// <summary>Rooms that reach one another (a strongly connected set), every edge among them, and
/// one shortest loop through the first room as an example.</summary>
internal sealed record FolderCycle(IReadOnlyList<string> Rooms, IReadOnlyList<FolderEdge> Edges, IReadOnlyList<string> Loop);

internal sealed class FolderGraph
{
    public const string RootRoom = "(root)";

    private readonly Dictionary<(string From, string To), FolderEdge> _edges;

    private FolderGraph(IReadOnlySet<string> rooms, Dictionary<(string, string), FolderEdge> edges)
    {
        Rooms = rooms;
        _edges = edges;
    }

    /// <summary>Every room that holds a type.</summary>
    public IReadOnlySet<string> Rooms { get; }

    /// <summary>Every edge between two different rooms, ordered by from and to.</summary>
    public IReadOnlyList<FolderEdge> Edges => [.. _edges.Values.OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal)];

    public FolderEdge? Edge(string from, string to) => _edges.GetValueOrDefault((from, to));

    /// <summary>Every edge that ends in <paramref name="room"/>.</summary>
    public IReadOnlyList<FolderEdge> Into(string room) => [.. Edges.Where(e => e.To == room)];

    /// <summary>Every edge from a lower layer to a higher one. Layers are given lowest first;
    /// references within a layer and to or from rooms in no layer are not judged here.</summary>
    public IReadOnlyList<FolderEdge> Against(params string[][] layersLowestFirst)
    {
        var level = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < layersLowestFirst.Length; i++)
            foreach (var room in layersLowestFirst[i]) level[room] = i;
        return [.. Edges.Where(e => level.TryGetValue(e.From, out var a) && level.TryGetValue(e.To, out var b) && a < b)];
    }

    /// <summary>Every cycle among <paramref name="among"/> (all rooms when null): edges leaving the
    /// set are dropped before the search.</summary>
    public IReadOnlyList<FolderCycle> Cycles(IEnumerable<string>? among = null)
    {
        var set = new HashSet<string>(among ?? Rooms, StringComparer.Ordinal);
        var next = set.ToDictionary(r => r, r => Edges.Where(e => e.From == r && set.Contains(e.To)).Select(e => e.To).ToList(), StringComparer.Ordinal);
        var found = new List<FolderCycle>();
        foreach (var component in StronglyConnected(set.OrderBy(r => r, StringComparer.Ordinal), next))
        {
            if (component.Count < 2) continue;
            var inside = new HashSet<string>(component, StringComparer.Ordinal);
            var edges = Edges.Where(e => inside.Contains(e.From) && inside.Contains(e.To)).ToList();
            found.Add(new FolderCycle(component, edges, ShortestLoop(component[0], inside, next)));
        }
        return found;
    }

    /// <summary>A report of cycles: the rooms, an example loop, then each edge with its types and files.</summary>
    public static string Describe(IEnumerable<FolderCycle> cycles)
    {
        var text = new StringBuilder();
        foreach (var c in cycles)
        {
            text.Append("Cycle of ").Append(c.Rooms.Count).Append(" rooms: ").AppendJoin(", ", c.Rooms).AppendLine();
            text.Append("  for example ").AppendJoin(" -> ", c.Loop).AppendLine();
            text.Append(Describe(c.Edges, "  "));
        }
        return text.ToString();
    }

    /// <summary>A report of edges: for each, the files and the types they use.</summary>
    public static string Describe(IEnumerable<FolderEdge> edges) => Describe(edges, "");

    private static string Describe(IEnumerable<FolderEdge> edges, string indent)
    {
        var text = new StringBuilder();
        foreach (var e in edges)
        {
            var byFile = e.Uses.GroupBy(u => u.File ?? u.FromType).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
            text.Append(indent).Append(e.From).Append(" -> ").Append(e.To).Append(" (").Append(byFile.Count).AppendLine(byFile.Count == 1 ? " file)" : " files)");
            foreach (var g in byFile)
                text.Append(indent).Append("    ").Append(g.Key).Append(": ")
                    .AppendJoin(", ", g.Select(u => u.ToType).Distinct().Order(StringComparer.Ordinal)).AppendLine();
        }
        return text.ToString();
    }

    /// <summary>Reads the compiled assembly at <paramref name="assemblyPath"/> (and its PDB for file names).</summary>
    public static FolderGraph Load(string assemblyPath, string rootNamespace, int depth = 1)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        MetadataReaderProvider? pdbProvider = null;
        try
        {
            pe.TryOpenAssociatedPortablePdb(assemblyPath, p => File.Exists(p) ? File.OpenRead(p) : null, out pdbProvider, out _);
        }
        catch (BadImageFormatException)
        {
            pdbProvider = null; // no readable PDB: types only
        }
        using (pdbProvider)
        {
            return new Reader(md, pdbProvider?.GetMetadataReader(), pe, rootNamespace, depth).Read();
        }
    }

    // Tarjan's algorithm; components come out in an order fixed by the sorted rooms.
    private static List<List<string>> StronglyConnected(IEnumerable<string> rooms, Dictionary<string, List<string>> next)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
            component.Sort(StringComparer.Ordinal);
            result.Add(component);
        }
        foreach (var r in rooms) if (!index.ContainsKey(r)) Visit(r);
        result.Sort((a, b) => string.CompareOrdinal(a[0], b[0]));
        return result;
    }

    private static List<string> ShortestLoop(string start, HashSet<string> inside, Dictionary<string, List<string>> next)
    {
        var from = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var w in next[v].Where(inside.Contains).Order(StringComparer.Ordinal))
            {
                if (w == start)
                {
                    var loop = new List<string> { start };
                    for (var at = v; at != start; at = from[at]) loop.Insert(1, at);
                    loop.Add(start);
                    return loop;
                }
                if (from.TryAdd(w, v)) queue.Enqueue(w);
            }
        }
        return [start];
    }

    private sealed class Reader(MetadataReader md, MetadataReader? pdb, PEReader pe, string root, int depth)
    {
        private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value, o => o.OperandType);

        private static readonly Guid TypeDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

        private readonly Dictionary<(string, string), List<TypeUse>> _uses = [];
        private readonly HashSet<(string, string, string, string?)> _seen = [];
        private readonly Dictionary<string, TypeDefinitionHandle> _byName = new(StringComparer.Ordinal);
        private readonly HashSet<string> _rooms = new(StringComparer.Ordinal);
        private string? _sourceRoot;

        public FolderGraph Read()
        {
            foreach (var h in md.TypeDefinitions) _byName.TryAdd(FullName(h), h);
            _sourceRoot = SourceRoot();
            foreach (var h in md.TypeDefinitions)
            {
                var outer = Outermost(h);
                if (RoomOf(outer) is not { } room) continue;
                _rooms.Add(room);
                ReadType(h, outer);
            }
            var edges = _uses.ToDictionary(kv => kv.Key, kv => new FolderEdge(kv.Key.Item1, kv.Key.Item2, kv.Value));
            return new FolderGraph(_rooms, edges);
        }

        private void ReadType(TypeDefinitionHandle h, TypeDefinitionHandle outer)
        {
            var t = md.GetTypeDefinition(h);
            var typeFile = TypeFile(h) ?? TypeFile(outer);
            var at = new Site(outer, typeFile);
            Use(at, t.BaseType);
            foreach (var i in t.GetInterfaceImplementations()) Use(at, md.GetInterfaceImplementation(i).Interface);
            Attributes(at, t.GetCustomAttributes());
            GenericParameters(at, t.GetGenericParameters());
            foreach (var f in t.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                Decode(() => field.DecodeSignature(new Collector(this, at), null));
                Attributes(at, field.GetCustomAttributes());
            }
            foreach (var p in t.GetProperties())
            {
                var property = md.GetPropertyDefinition(p);
                Decode(() => property.DecodeSignature(new Collector(this, at), null));
                Attributes(at, property.GetCustomAttributes());
            }
            foreach (var e in t.GetEvents())
            {
                var ev = md.GetEventDefinition(e);
                Use(at, ev.Type);
                Attributes(at, ev.GetCustomAttributes());
            }
            foreach (var m in t.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                var site = new Site(outer, MethodFile(m) ?? typeFile);
                Decode(() => method.DecodeSignature(new Collector(this, site), null));
                Attributes(site, method.GetCustomAttributes());
                foreach (var p in method.GetParameters()) Attributes(site, md.GetParameter(p).GetCustomAttributes());
                GenericParameters(site, method.GetGenericParameters());
                if (method.RelativeVirtualAddress != 0) Body(site, pe.GetMethodBody(method.RelativeVirtualAddress));
            }
        }

        private void Body(Site at, MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
            {
                var locals = md.GetStandaloneSignature(body.LocalSignature);
                Decode(() => locals.DecodeLocalSignature(new Collector(this, at), null));
            }
            foreach (var region in body.ExceptionRegions) Use(at, region.CatchType);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands.GetValueOrDefault(code, OperandType.InlineNone))
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                    case OperandType.InlineVar: il.ReadInt16(); break;
                    case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                    case OperandType.InlineSwitch: var n = il.ReadInt32(); for (var i = 0; i < n; i++) il.ReadInt32(); break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        Token(at, MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: il.ReadInt32(); break; // branch targets, numbers, strings, call-site signatures
                }
            }
        }

        private void Token(Site at, EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition or HandleKind.TypeSpecification: Use(at, h); break;
                case HandleKind.FieldDefinition: Use(at, md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()); break;
                case HandleKind.MethodDefinition: Use(at, md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()); break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)h);
                    if (member.Parent.Kind == HandleKind.MethodDefinition) Token(at, member.Parent);
                    else Use(at, member.Parent);
                    Decode(() =>
                    {
                        if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(new Collector(this, at), null);
                        else member.DecodeFieldSignature(new Collector(this, at), null);
                    });
                    break;
                case HandleKind.MethodSpecification:
                    var instance = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    Token(at, instance.Method);
                    Decode(() => instance.DecodeSignature(new Collector(this, at), null));
                    break;
            }
        }

        private void GenericParameters(Site at, GenericParameterHandleCollection parameters)
        {
            foreach (var g in parameters)
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                    Use(at, md.GetGenericParameterConstraint(c).Type);
        }

        private void Attributes(Site at, CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
            {
                var attribute = md.GetCustomAttribute(a);
                Token(at, attribute.Constructor);
                try
                {
                    var value = attribute.DecodeValue(new AttributeTypes(this));
                    foreach (var arg in value.FixedArguments.Concat(value.NamedArguments.Select(n => new CustomAttributeTypedArgument<string>(n.Type, n.Value))))
                        AttributeArgument(at, arg);
                }
                catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
                {
                    // an argument of an outside enum type whose size is not known here: the constructor was counted
                }
            }
        }

        private void AttributeArgument(Site at, CustomAttributeTypedArgument<string> arg)
        {
            if (arg.Value is ImmutableArray<CustomAttributeTypedArgument<string>> items)
                foreach (var item in items) AttributeArgument(at, item);
            else if (arg.Type == "System.Type" && arg.Value is string name && _byName.TryGetValue(SerializedName(name), out var t))
                Use(at, t);
        }

        private static string SerializedName(string name)
        {
            var bracket = name.IndexOf('[');
            var comma = name.IndexOf(',');
            var end = new[] { bracket, comma }.Where(i => i >= 0).DefaultIfEmpty(name.Length).Min();
            return name[..end].Replace('+', '/');
        }

        private static void Decode(Action decode)
        {
            try { decode(); }
            catch (BadImageFormatException) { } // a signature this reader does not follow: its tokens are still read
        }

        internal void Use(Site at, EntityHandle h)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: Use(at, (TypeDefinitionHandle)h); break;
                case HandleKind.TypeSpecification:
                    var instance = md.GetTypeSpecification((TypeSpecificationHandle)h);
                    Decode(() => instance.DecodeSignature(new Collector(this, at), null));
                    break;
            }
        }

        internal void Use(Site at, TypeDefinitionHandle used)
        {
            var target = Outermost(used);
            if (target == at.Type) return;
            var from = RoomOf(at.Type)!;
            if (RoomOf(target) is not { } to || to == from) return;
            var fromName = ShortName(at.Type);
            var toName = ShortName(target);
            if (!_seen.Add((from, to, fromName + "\0" + toName, at.File))) return;
            if (!_uses.TryGetValue((from, to), out var list)) _uses[(from, to)] = list = [];
            list.Add(new TypeUse(fromName, toName, at.File));
        }

        private TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
        {
            while (md.GetTypeDefinition(h).GetDeclaringType() is { IsNil: false } outer) h = outer;
            return h;
        }

        private string? RoomOf(TypeDefinitionHandle h)
        {
            var ns = md.GetString(md.GetTypeDefinition(h).Namespace);
            if (ns == root) return RootRoom;
            if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
            var parts = ns[(root.Length + 1)..].Split('.');
            return string.Join('.', parts.Take(depth));
        }

        private string ShortName(TypeDefinitionHandle h)
        {
            var name = md.GetString(md.GetTypeDefinition(h).Name);
            var tick = name.IndexOf('`');
            return tick < 0 ? name : name[..tick];
        }

        private string FullName(TypeDefinitionHandle h)
        {
            var t = md.GetTypeDefinition(h);
            var outer = t.GetDeclaringType();
            if (!outer.IsNil) return FullName(outer) + "/" + md.GetString(t.Name);
            var ns = md.GetString(t.Namespace);
            return ns.Length == 0 ? md.GetString(t.Name) : ns + "." + md.GetString(t.Name);
        }

        internal TypeDefinitionHandle? Find(string fullName) => _byName.TryGetValue(fullName, out var h) ? h : null;

        internal PrimitiveTypeCode EnumSize(TypeDefinitionHandle h)
        {
            foreach (var f in md.GetTypeDefinition(h).GetFields())
            {
                var field = md.GetFieldDefinition(f);
                if ((field.Attributes & FieldAttributes.Static) != 0) continue;
                var blob = md.GetBlobReader(field.Signature);
                blob.ReadSignatureHeader();
                return (PrimitiveTypeCode)blob.ReadCompressedInteger();
            }
            return PrimitiveTypeCode.Int32;
        }

        private string? MethodFile(MethodDefinitionHandle m)
        {
            if (pdb is null) return null;
            var info = pdb.GetMethodDebugInformation(m.ToDebugInformationHandle());
            var doc = info.Document;
            if (doc.IsNil)
                foreach (var point in info.GetSequencePoints()) { doc = point.Document; break; }
            return doc.IsNil ? null : Relative(pdb.GetString(pdb.GetDocument(doc).Name));
        }

        private string? TypeFile(TypeDefinitionHandle h)
        {
            var t = md.GetTypeDefinition(h);
            foreach (var m in t.GetMethods()) if (MethodFile(m) is { } file) return file;
            foreach (var n in t.GetNestedTypes()) if (TypeFile(n) is { } file) return file;
            // a type without method bodies: the compiler names its file apart
            if (pdb is null) return null;
            foreach (var c in pdb.GetCustomDebugInformation(h))
            {
                var info = pdb.GetCustomDebugInformation(c);
                if (pdb.GetGuid(info.Kind) != TypeDocuments) continue;
                var blob = pdb.GetBlobReader(info.Value);
                if (blob.RemainingBytes > 0) return Relative(pdb.GetString(pdb.GetDocument(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())).Name));
            }
            return null;
        }

        private string? Relative(string path)
        {
            path = path.Replace('\\', '/');
            if (_sourceRoot is not null && path.StartsWith(_sourceRoot, StringComparison.Ordinal)) path = path[_sourceRoot.Length..];
            // generated sources (JSON contexts, endpoint binders) by file name only
            return path.Contains("obj/", StringComparison.Ordinal) ? "generated " + Path.GetFileName(path) : path;
        }

        // The longest folder all the assembly's source files share.
        private string? SourceRoot()
        {
            if (pdb is null) return null;
            string? common = null;
            foreach (var d in pdb.Documents)
            {
                var path = pdb.GetString(pdb.GetDocument(d).Name).Replace('\\', '/');
                if (!path.EndsWith(".cs", StringComparison.Ordinal)) continue;
                var folder = path[..(path.LastIndexOf('/') + 1)];
                if (common is null) { common = folder; continue; }
                var n = 0;
                while (n < common.Length && n < folder.Length && common[n] == folder[n]) n++;
                common = common[..(common.LastIndexOf('/', Math.Max(0, n - 1)) + 1)];
            }
            return common;
        }
    }

    internal readonly record struct Site(TypeDefinitionHandle Type, string? File);

    // Decodes signatures for their side effect: every type of this assembly met is a use.
    private sealed class Collector(Reader reader, Site at) : ISignatureTypeProvider<bool, object?>
    {
        public bool GetTypeFromDefinition(MetadataReader md, TypeDefinitionHandle handle, byte rawTypeKind) { reader.Use(at, handle); return true; }
        public bool GetTypeFromSpecification(MetadataReader md, object? context, TypeSpecificationHandle handle, byte rawTypeKind) { reader.Use(at, handle); return true; }
        public bool GetTypeFromReference(MetadataReader md, TypeReferenceHandle handle, byte rawTypeKind) => true;
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object? genericContext, int index) => true;
        public bool GetGenericTypeParameter(object? genericContext, int index) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        public bool GetSZArrayType(bool elementType) => true;
    }

    // Names the types of attribute arguments, so typeof(...) arguments can be looked up.
    private sealed class AttributeTypes(Reader reader) : ICustomAttributeTypeProvider<string>
    {
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();
        public string GetSystemType() => "System.Type";
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetTypeFromDefinition(MetadataReader md, TypeDefinitionHandle handle, byte rawTypeKind) =>
            "def:" + MetadataTokens.GetToken(handle);
        public string GetTypeFromReference(MetadataReader md, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var t = md.GetTypeReference(handle);
            return md.GetString(t.Namespace) + "." + md.GetString(t.Name);
        }
        public string GetTypeFromSerializedName(string name) => name;
        public bool IsSystemType(string type) => type == "System.Type";

        public PrimitiveTypeCode GetUnderlyingEnumType(string type)
        {
            if (type.StartsWith("def:", StringComparison.Ordinal))
                return reader.EnumSize((TypeDefinitionHandle)MetadataTokens.EntityHandle(int.Parse(type[4..], System.Globalization.CultureInfo.InvariantCulture)));
            if (reader.Find(type) is { } own) return reader.EnumSize(own);
            // An outside enum: nearly all are int-sized; a wrong guess fails the decode, which is caught.
            return PrimitiveTypeCode.Int32;
        }
    }
}
