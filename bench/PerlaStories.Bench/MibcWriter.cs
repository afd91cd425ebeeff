/*
 * Turns the text the runtime writes while profiling into a small assembly that carries the same
 * branch counts as IL. Read parses one run's text, Merge sums several runs, and Write makes the
 * assembly; MethodCounts is the record they pass along. Write matches records to methods of the
 * given assemblies by type name, method name and parameter count, and lets NamingProvider's type
 * names decide between overloads. Importer then builds a reference to the matched method in the
 * new metadata, and the counts are encoded behind it. A record that matches no method, or more
 * than one, is dropped without an error.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace PerlaStories.Bench;

/// <summary>
/// A profile for the native compiler (a <c>.mibc</c> file: a small assembly whose IL names methods and carries
/// their branch counts), made from what the JIT's own profiling counted in the game's methods
/// (<c>DOTNET_WritePGOData</c>). Each method of the game's assemblies that the profile has edge counts for
/// is named by a member reference and followed by its counts; methods of generic types or generic
/// methods, and the runtime's own, are left out (the native compiler then lays them out by its own guess).
/// </summary>
public static class MibcWriter
{
    /// <summary>
    /// This is 385 in decimal, which is how Read meets it: the text gives the kind as a decimal
    /// number, and schema lines of another kind are passed over. Write puts the same value back
    /// beside each edge.
    /// </summary>
    private const int EdgeIntCount = 0x181;
    /// <summary>
    /// Goes ahead of each edge in the IL. The edge's offset, kind, a one, its other number and its
    /// count follow, so an edge takes six constants.
    /// </summary>
    private const int AllFields = 0xF;

    /// <summary>One method's counts as the runtime wrote them, with its signature as the runtime prints it.</summary>
    public sealed record MethodCounts(string TypeName, string MethodName, int ParameterCount, List<(int IlOffset, int Other, long Count)> Edges)
    {
        /// <summary>
        /// Holds the whole line, "Signature: " prefix included. That does no harm, because
        /// ParameterCount and NamesInOrder both start from the last opening parenthesis.
        /// </summary>
        public string Signature { get; init; } = string.Empty;
    }

    /// <summary>Reads the runtime's profile text (<c>DOTNET_PGODataPath</c>): the edge counts of every method in it.</summary>
    public static List<MethodCounts> Read(string path)
    {
        var methods = new List<MethodCounts>();
        string[] lines = File.ReadAllLines(path);
        // The method that the schema lines being read belong to. While it is null, schema lines
        // are ignored.
        MethodCounts? current = null;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith("MethodName: ", StringComparison.Ordinal))
            {
                string full = line["MethodName: ".Length..];
                // A constructor's own name starts with a dot, so the split is made at the first of
                // the two dots: "A.B..ctor" gives "A.B" and ".ctor". Splitting at the last dot
                // would give "A.B." and "ctor", which match nothing in the metadata.
                int dot = full.EndsWith("..ctor", StringComparison.Ordinal) || full.EndsWith("..cctor", StringComparison.Ordinal)
                    ? full.LastIndexOf("..", StringComparison.Ordinal)
                    : full.LastIndexOf('.');
                // The signature is looked for on the very next line only. Without one, "()" stands
                // in and the method counts as having no parameters.
                string signature = i + 1 < lines.Length && lines[i + 1].StartsWith("Signature: ", StringComparison.Ordinal) ? lines[i + 1] : "()";
                // A name with no type before the dot sets this to null, so the edges that follow
                // it are not credited to the method before.
                current = dot <= 0 ? null : new MethodCounts(full[..dot], full[(dot + 1)..], ParameterCount(signature), []) { Signature = signature };
                if (current != null)
                {
                    methods.Add(current);
                }
            }
            else if (line.StartsWith("Schema InstrumentationKind ", StringComparison.Ordinal) && current != null)
            {
                // The numbers are taken by position, between single spaces: kind at 2, offset at
                // 4, count at 6, other at 8. A line with fewer words, or with something else in
                // those places, throws.
                string[] words = line.Split(' ');
                int kind = int.Parse(words[2], CultureInfo.InvariantCulture);
                int ilOffset = int.Parse(words[4], CultureInfo.InvariantCulture);
                int count = int.Parse(words[6], CultureInfo.InvariantCulture);
                long other = long.Parse(words[8], CultureInfo.InvariantCulture);
                // A count of one means one value, on the next line. The last test keeps a file cut
                // off after its schema line from being read past its end.
                if (kind == EdgeIntCount && count == 1 && i + 1 < lines.Length)
                {
                    // The increment consumes the value's line, so the loop goes on with the line
                    // after it.
                    current.Edges.Add((ilOffset, (int)other, long.Parse(lines[++i], CultureInfo.InvariantCulture)));
                }
            }
        }

        return methods;
    }

    /// <summary>Sums the counts of runs of the same build: a method's edges are added where they match.</summary>
    public static List<MethodCounts> Merge(IEnumerable<List<MethodCounts>> runs)
    {
        var merged = new Dictionary<(string, string, int), MethodCounts>();
        foreach (List<MethodCounts> run in runs)
        {
            foreach (MethodCounts method in run)
            {
                var key = (method.TypeName, method.MethodName, method.ParameterCount);
                if (!merged.TryGetValue(key, out MethodCounts? known))
                {
                    // The first run's record is copied with a list of its own, because the sums
                    // below are written into that list and the caller's runs must stay as they
                    // were.
                    merged[key] = method with { Edges = [.. method.Edges] };
                    continue;
                }

                // Edges are paired by position, so a run whose edge list has another length adds
                // nothing for this method. Where the lengths agree, a pair is summed only if both
                // offset and other number are equal: (4, 10, 300) and (4, 10, 200) become (4, 10,
                // 500).
                if (known.Edges.Count == method.Edges.Count)
                {
                    for (int e = 0; e < known.Edges.Count; e++)
                    {
                        (int il, int other, long count) = known.Edges[e];
                        if (il == method.Edges[e].IlOffset && other == method.Edges[e].Other)
                        {
                            known.Edges[e] = (il, other, count + method.Edges[e].Count);
                        }
                    }
                }
            }
        }

        return [.. merged.Values];
    }

    /// <summary>
    /// Writes the profile of <paramref name="methods"/> for the methods of <paramref name="assemblies"/> to
    /// <paramref name="output"/>; returns how many methods it names.
    /// </summary>
    public static int Write(IReadOnlyList<MethodCounts> methods, IReadOnlyList<string> assemblies, string output)
    {
        var metadata = new MetadataBuilder();
        var il = new BlobBuilder();
        var bodies = new MethodBodyStreamEncoder(il);
        // The module id is new on each call, so two files written from the same counts are not
        // identical byte for byte.
        metadata.AddModule(0, metadata.GetOrAddString(Path.GetFileName(output) + ".dll"), metadata.GetOrAddGuid(Guid.NewGuid()), default, default);
        metadata.AddAssembly(metadata.GetOrAddString(Path.GetFileNameWithoutExtension(output)), new Version(1, 0, 0, 0), default, default, default, AssemblyHashAlgorithm.None);
        // One importer serves every assembly, so that a type named by several of them gets a
        // single reference. Its handles belong to the new metadata and stay valid after a source
        // reader is closed.
        var importer = new Importer(metadata);

        var groups = new List<(string Name, MethodDefinitionHandle Group)>();
        int named = 0;
        // The row the dictionary method will have in the method table. The groups take the rows
        // after it.
        int nextMethod = 1;
        // Each group's name and where its body lies in the IL. The method rows are added only
        // after the loop, since the dictionary's row has to come first.
        var pending = new List<(string Name, int Body)>();
        foreach (string assemblyPath in assemblies)
        {
            using var stream = File.OpenRead(assemblyPath);
            using var reader = new PEReader(stream);
            MetadataReader source = reader.GetMetadataReader();
            string assemblyName = source.GetString(source.GetAssemblyDefinition().Name);
            // Rebuilt for each assembly, because a method handle means something only to the
            // reader it came from.
            var byName = new Dictionary<(string, string, int), List<MethodDefinitionHandle>>();
            var parameterNames = new Dictionary<MethodDefinitionHandle, ImmutableArray<string>>();
            foreach (TypeDefinitionHandle typeHandle in source.TypeDefinitions)
            {
                TypeDefinition type = source.GetTypeDefinition(typeHandle);
                if (HasGenerics(source, typeHandle))
                {
                    continue;
                }

                string typeName = FullName(source, typeHandle);
                foreach (MethodDefinitionHandle methodHandle in type.GetMethods())
                {
                    MethodDefinition method = source.GetMethodDefinition(methodHandle);
                    if (method.GetGenericParameters().Count > 0)
                    {
                        continue;
                    }

                    // The same three parts as in a MethodCounts record, so both sides must spell
                    // them alike: FullName has to give the type name as the runtime prints it.
                    // Overloads with equally many parameters share a key, hence the list.
                    var key = (typeName, source.GetString(method.Name), method.DecodeSignature(new CountingProvider(), null).ParameterTypes.Length);
                    if (!byName.TryGetValue(key, out List<MethodDefinitionHandle>? list))
                    {
                        byName[key] = list = [];
                    }

                    list.Add(methodHandle);
                    parameterNames[methodHandle] = method.DecodeSignature(new NamingProvider(), null).ParameterTypes;
                }
            }

            var groupIl = new BlobBuilder();
            var encoder = new InstructionEncoder(groupIl);
            int inGroup = 0;
            foreach (MethodCounts counts in methods)
            {
                // Each assembly goes through the whole list of records and picks out those it
                // defines. Records without edges are passed over, as they would carry no counts.
                if (counts.Edges.Count == 0 || !byName.TryGetValue((counts.TypeName, counts.MethodName, counts.ParameterCount), out List<MethodDefinitionHandle>? found))
                {
                    continue;
                }

                // Overloads with as many parameters: the one whose parameter types the printed signature names, in order.
                MethodDefinitionHandle[] matching = found.Count == 1 ? [found[0]] : [.. found.Where(m => NamesInOrder(counts.Signature, parameterNames[m]))];
                // A lone candidate was accepted without comparing type names. Among overloads,
                // none or several may fit, and then the method is left out rather than given
                // counts that may belong to another.
                if (matching.Length != 1)
                {
                    continue;
                }

                // Made before anything is encoded for this method. The reference goes by name and
                // signature, so it does not depend on the row the method has in the game's
                // assembly.
                EntityHandle reference = importer.Method(source, assemblyName, matching[0]);
                encoder.OpCode(ILOpCode.Ldtoken);
                encoder.Token(reference);
                // The start and end strings bracket the constants, which are data in the form of
                // IL: six for each edge, in the order of the calls below.
                encoder.LoadString(metadata.GetOrAddUserString("InstrumentationDataStart"));
                foreach ((int ilOffset, int other, long count) in counts.Edges)
                {
                    encoder.LoadConstantI8(AllFields);
                    encoder.LoadConstantI8(ilOffset);
                    encoder.LoadConstantI8(EdgeIntCount);
                    encoder.LoadConstantI8(1);
                    encoder.LoadConstantI8(other);
                    // Summed runs can pass what 32 bits hold, so a count is capped: 5,000,000,000
                    // is written as 4,294,967,295.
                    encoder.LoadConstantI8(Math.Min(count, uint.MaxValue));
                }

                encoder.LoadString(metadata.GetOrAddUserString("InstrumentationDataEnd"));
                encoder.OpCode(ILOpCode.Pop);
                inGroup++;
            }

            // An assembly with no matched method gets no body and no dictionary entry, so the
            // numbers g below run without gaps.
            if (inGroup == 0)
            {
                continue;
            }

            encoder.OpCode(ILOpCode.Ret);
            int body = bodies.AddMethodBody(encoder, maxStack: 8, localVariablesSignature: default, attributes: MethodBodyAttributes.None);
            pending.Add(("Assembly_" + assemblyName, body));
            named += inGroup;
        }

        // The dictionary: each group's name and method.
        var dictionaryIl = new BlobBuilder();
        var dictionary = new InstructionEncoder(dictionaryIl);
        var signature = new BlobBuilder();
        new BlobEncoder(signature).MethodSignature().Parameters(0, r => r.Void(), p => { });
        BlobHandle voidSignature = metadata.GetOrAddBlob(signature);
        for (int g = 0; g < pending.Count; g++)
        {
            dictionary.LoadString(metadata.GetOrAddUserString(pending[g].Name));
            dictionary.OpCode(ILOpCode.Ldtoken);
            // The group methods do not exist yet, so their rows are worked out ahead: group 0 is
            // row 2, group 1 is row 3. This holds only while the dictionary is added first and the
            // groups follow in the order of pending.
            dictionary.Token(MetadataTokens.MethodDefinitionHandle(nextMethod + 1 + g));
            dictionary.OpCode(ILOpCode.Pop);
        }

        dictionary.OpCode(ILOpCode.Ret);
        int dictionaryBody = bodies.AddMethodBody(dictionary, maxStack: 8, localVariablesSignature: default, attributes: MethodBodyAttributes.None);

        const MethodAttributes Static = MethodAttributes.Public | MethodAttributes.Static;
        // Must be the first method definition added, or the tokens already encoded in the
        // dictionary's body would point at the wrong rows.
        MethodDefinitionHandle first = metadata.AddMethodDefinition(Static, MethodImplAttributes.IL, metadata.GetOrAddString("AssemblyDictionary"), voidSignature, dictionaryBody, default);
        for (int g = 0; g < pending.Count; g++)
        {
            groups.Add((pending[g].Name, metadata.AddMethodDefinition(Static, MethodImplAttributes.IL, metadata.GetOrAddString("MibcGroup" + g.ToString(CultureInfo.InvariantCulture)), voidSignature, pending[g].Body, default)));
        }

        // The only type in the file. Its method list starts at the dictionary's row and, with no
        // type after it, runs to the end of the table, so it owns the groups too. There are no
        // fields, and its field range is empty.
        metadata.AddTypeDefinition(default, default, metadata.GetOrAddString("<Module>"), default, MetadataTokens.FieldDefinitionHandle(1), first);

        // Takes the same IL builder the bodies were appended to, since the method rows hold
        // offsets into it.
        var peBuilder = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), il);
        var image = new BlobBuilder();
        peBuilder.Serialize(image);
        // The output is created only once the image is complete, so a failure further up leaves an
        // existing file as it was. With no match at all a file is still written, holding an empty
        // dictionary, and 0 is returned.
        using var file = File.Create(output);
        image.WriteContentTo(file);
        return named;
    }

    /// <summary>
    /// Counts the commas between the last pair of parentheses, plus one. Missing or empty
    /// parentheses give 0.
    /// </summary>
    private static int ParameterCount(string signature)
    {
        int open = signature.LastIndexOf('(');
        int close = signature.LastIndexOf(')');
        if (open < 0 || close <= open + 1)
        {
            return 0;
        }

        int depth = 0;
        int count = 1;
        foreach (char c in signature.AsSpan(open + 1, close - open - 1))
        {
            // Commas inside generic arguments or array brackets do not part parameters. In
            // "(int32,Map`2[int32,bool])" only the first comma is met at depth 0, so the count is
            // 2.
            depth += c is '<' or '[' ? 1 : c is '>' or ']' ? -1 : 0;
            count += c == ',' && depth == 0 ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Looks for each name as plain text after the end of the one before, and ignores what lies
    /// between. A printed "(int32)" fits an overload taking int but not one taking uint, while
    /// "(unsigned int32)" contains both names, so both fit and Write leaves the method out.
    /// </summary>
    private static bool NamesInOrder(string signature, ImmutableArray<string> names)
    {
        int at = signature.LastIndexOf('(');
        foreach (string name in names)
        {
            at = at < 0 ? -1 : signature.IndexOf(name, at, StringComparison.Ordinal);
            if (at < 0)
            {
                return false;
            }

            at += name.Length;
        }

        return true;
    }

    /// <summary>
    /// Also walks out through the enclosing types, since a plain type nested in a generic one is
    /// generic in effect.
    /// </summary>
    private static bool HasGenerics(MetadataReader source, TypeDefinitionHandle handle)
    {
        for (TypeDefinitionHandle at = handle; !at.IsNil; at = source.GetTypeDefinition(at).GetDeclaringType())
        {
            if (source.GetTypeDefinition(at).GetGenericParameters().Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Nested types are joined with a plus sign and the namespace comes from the outermost type, as
    /// in "Space.Outer+Inner". The record lookup, the overload names and Importer's cache all use
    /// this form.
    /// </summary>
    private static string FullName(MetadataReader source, TypeDefinitionHandle handle)
    {
        TypeDefinition type = source.GetTypeDefinition(handle);
        string name = source.GetString(type.Name);
        TypeDefinitionHandle outer = type.GetDeclaringType();
        if (!outer.IsNil)
        {
            return FullName(source, outer) + "+" + name;
        }

        string space = source.GetString(type.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }

    /// <summary>Counts a signature's parameters (the types themselves are not needed for that).</summary>
    private sealed class CountingProvider : ISignatureTypeProvider<int, object?>
    {
        /// <summary>
        /// Each method here returns 0, because the caller reads only the length of the decoded
        /// parameter list.
        /// </summary>
        public int GetArrayType(int elementType, ArrayShape shape) => 0;

        public int GetByReferenceType(int elementType) => 0;

        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;

        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;

        public int GetGenericMethodParameter(object? genericContext, int index) => 0;

        public int GetGenericTypeParameter(object? genericContext, int index) => 0;

        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;

        public int GetPinnedType(int elementType) => 0;

        public int GetPointerType(int elementType) => 0;

        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;

        public int GetSZArrayType(int elementType) => 0;

        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => 0;

        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;

        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => 0;
    }

    /// <summary>Parameter types named as the runtime prints them in a signature (generic arguments left out).</summary>
    private sealed class NamingProvider : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// Left open after the bracket, so the search fits whatever rank the printed signature
        /// shows there.
        /// </summary>
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[";

        public string GetByReferenceType(string elementType) => elementType + "&";

        public string GetFunctionPointerType(MethodSignature<string> signature) => "(";

        /// <summary>
        /// The printed arguments are skipped by the search in NamesInOrder. Overloads that differ
        /// only in them therefore both fit, and Write drops them.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;

        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index.ToString(CultureInfo.InvariantCulture);

        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index.ToString(CultureInfo.InvariantCulture);

        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        public string GetPinnedType(string elementType) => elementType;

        public string GetPointerType(string elementType) => elementType + "*";

        /// <summary>
        /// These must be the runtime's spellings, not those of C#: a char is "wchar", a byte
        /// "unsigned int8" and a native integer "int". A different spelling makes an overload fail
        /// to match and lose its counts.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode switch
        {
            PrimitiveTypeCode.Boolean => "bool",
            PrimitiveTypeCode.Char => "wchar",
            PrimitiveTypeCode.SByte => "int8",
            PrimitiveTypeCode.Byte => "unsigned int8",
            PrimitiveTypeCode.Int16 => "int16",
            PrimitiveTypeCode.UInt16 => "unsigned int16",
            PrimitiveTypeCode.Int32 => "int32",
            PrimitiveTypeCode.UInt32 => "unsigned int32",
            PrimitiveTypeCode.Int64 => "int64",
            PrimitiveTypeCode.UInt64 => "unsigned int64",
            PrimitiveTypeCode.Single => "float32",
            PrimitiveTypeCode.Double => "float64",
            PrimitiveTypeCode.IntPtr => "int",
            PrimitiveTypeCode.UIntPtr => "unsigned int",
            PrimitiveTypeCode.String => "System.String",
            PrimitiveTypeCode.Object => "System.Object",
            _ => string.Empty,
        };

        public string GetSZArrayType(string elementType) => elementType + "[]";

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => FullName(reader, handle);

        /// <summary>
        /// A nested type's scope is the reference to its outer type, so the name is built from the
        /// outside in, with the plus sign FullName uses.
        /// </summary>
        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            TypeReference type = reader.GetTypeReference(handle);
            string name = reader.GetString(type.Name);
            return type.ResolutionScope.Kind == HandleKind.TypeReference
                ? GetTypeFromReference(reader, (TypeReferenceHandle)type.ResolutionScope, rawTypeKind) + "+" + name
                : reader.GetString(type.Namespace) + "." + name;
        }

        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => string.Empty;
    }

    /// <summary>Makes references in the profile's own metadata to the game's methods and the types their signatures name.</summary>
    private sealed class Importer(MetadataBuilder metadata)
    {
        /// <summary>
        /// Both caches are needed because the builder adds a new row on each call, whether or not
        /// an equal one exists.
        /// </summary>
        private readonly Dictionary<string, AssemblyReferenceHandle> assemblies = [];
        /// <summary>
        /// Definition files its entries under assembly and full name, Reference under one joined
        /// string in the first part.
        /// </summary>
        private readonly Dictionary<(string, string), EntityHandle> types = [];

        /// <summary>
        /// The parent type and the types in the signature are all turned into references of the new
        /// metadata, because the source's tokens are row numbers in its own tables.
        /// </summary>
        public EntityHandle Method(MetadataReader source, string assemblyName, MethodDefinitionHandle handle)
        {
            MethodDefinition method = source.GetMethodDefinition(handle);
            EntityHandle parent = Definition(source, assemblyName, method.GetDeclaringType());
            var blob = new BlobBuilder();
            Reencode(source, assemblyName, source.GetBlobReader(method.Signature), blob);
            return metadata.AddMemberReference(parent, metadata.GetOrAddString(source.GetString(method.Name)), metadata.GetOrAddBlob(blob));
        }

        /// <summary>
        /// Cached by simple name alone: the version and key of the first request are the ones
        /// written.
        /// </summary>
        private AssemblyReferenceHandle Assembly(string name, Version version, BlobHandle publicKeyOrToken, MetadataReader source)
        {
            if (!assemblies.TryGetValue(name, out AssemblyReferenceHandle handle))
            {
                // A blob handle is an offset into the source's own heap, so the bytes are copied
                // into the new one.
                BlobHandle key = publicKeyOrToken.IsNil ? default : metadata.GetOrAddBlob(source.GetBlobBytes(publicKeyOrToken));
                handle = metadata.AddAssemblyReference(metadata.GetOrAddString(name), version, default, key, default, default);
                assemblies[name] = handle;
            }

            return handle;
        }

        /// <summary>
        /// Refers to a type that the source assembly itself defines. An outer type is made first
        /// and becomes the scope, and the nested one then carries no namespace.
        /// </summary>
        private EntityHandle Definition(MetadataReader source, string assemblyName, TypeDefinitionHandle handle)
        {
            string full = FullName(source, handle);
            if (types.TryGetValue((assemblyName, full), out EntityHandle known))
            {
                return known;
            }

            TypeDefinition type = source.GetTypeDefinition(handle);
            TypeDefinitionHandle outer = type.GetDeclaringType();
            EntityHandle scope = outer.IsNil
                ? Assembly(assemblyName, source.GetAssemblyDefinition().Version, default, source)
                : Definition(source, assemblyName, outer);
            EntityHandle made = metadata.AddTypeReference(scope, outer.IsNil ? metadata.GetOrAddString(source.GetString(type.Namespace)) : default, metadata.GetOrAddString(source.GetString(type.Name)));
            types[(assemblyName, full)] = made;
            return made;
        }

        /// <summary>
        /// Carries over a reference the source makes to a type, most often one in another assembly,
        /// with its scope rebuilt in the new metadata.
        /// </summary>
        private EntityHandle Reference(MetadataReader source, string assemblyName, TypeReferenceHandle handle)
        {
            TypeReference type = source.GetTypeReference(handle);
            string space = source.GetString(type.Namespace);
            string name = source.GetString(type.Name);
            EntityHandle scope;
            string scopeName;
            switch (type.ResolutionScope.Kind)
            {
                case HandleKind.AssemblyReference:
                    AssemblyReference assembly = source.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope);
                    scopeName = source.GetString(assembly.Name);
                    scope = Assembly(scopeName, assembly.Version, assembly.PublicKeyOrToken, source);
                    break;
                case HandleKind.TypeReference:
                    scope = Reference(source, assemblyName, (TypeReferenceHandle)type.ResolutionScope);
                    // A nested type has no namespace of its own, so the outer reference's token
                    // goes into the key. With the outer type in row 5 the token is 16777221 and
                    // the key "nested:16777221|.Inner"; an Inner of another outer type gets
                    // another key. The cache gives an outer type the same token each time, which
                    // keeps the key stable.
                    scopeName = "nested:" + MetadataTokens.GetToken(scope).ToString(CultureInfo.InvariantCulture);
                    break;
                default:
                    // With any other kind of scope the type is taken to belong to the source
                    // assembly.
                    scopeName = assemblyName;
                    scope = Assembly(assemblyName, source.GetAssemblyDefinition().Version, default, source);
                    break;
            }

            string key = scopeName + "|" + space + "." + name;
            if (types.TryGetValue((key, string.Empty), out EntityHandle known))
            {
                return known;
            }

            EntityHandle made = metadata.AddTypeReference(scope, metadata.GetOrAddString(space), metadata.GetOrAddString(name));
            types[(key, string.Empty)] = made;
            return made;
        }

        /// <summary>Copies a signature blob, each type token in it replaced by one of the profile's own references.</summary>
        private void Reencode(MetadataReader source, string assemblyName, BlobReader reader, BlobBuilder blob)
        {
            // The signature is decoded and written anew rather than patched, since a replaced
            // token may take a different number of bytes.
            var header = reader.ReadSignatureHeader();
            blob.WriteByte(header.RawValue);
            if (header.IsGeneric)
            {
                blob.WriteCompressedInteger(reader.ReadCompressedInteger());
            }

            int parameters = reader.ReadCompressedInteger();
            blob.WriteCompressedInteger(parameters);
            // Runs once more than there are parameters, because the return type comes first. For a
            // static void method taking an int and a string, the count is 2 and three types are
            // copied.
            for (int i = 0; i <= parameters; i++)
            {
                CopyType(source, assemblyName, ref reader, blob);
            }
        }

        /// <summary>
        /// Copies one whole type, calling itself for the types within it. The reader is a struct
        /// and goes by reference, so that each call resumes where the last one stopped.
        /// </summary>
        private void CopyType(MetadataReader source, string assemblyName, ref BlobReader reader, BlobBuilder blob)
        {
            var code = (SignatureTypeCode)reader.ReadCompressedInteger();
            blob.WriteCompressedInteger((int)code);
            switch (code)
            {
                case SignatureTypeCode.ByReference:
                case SignatureTypeCode.Pointer:
                case SignatureTypeCode.SZArray:
                case SignatureTypeCode.Pinned:
                    CopyType(source, assemblyName, ref reader, blob);
                    break;
                case SignatureTypeCode.RequiredModifier:
                case SignatureTypeCode.OptionalModifier:
                    CopyToken(source, assemblyName, ref reader, blob);
                    CopyType(source, assemblyName, ref reader, blob);
                    break;
                // The enumeration has no members for these two raw codes, hence the casts. A type
                // token follows either of them.
                case (SignatureTypeCode)0x11: // value type
                case (SignatureTypeCode)0x12: // class
                    CopyToken(source, assemblyName, ref reader, blob);
                    break;
                case SignatureTypeCode.GenericTypeInstance:
                    // Copies the generic type's own code and token; the argument count and the
                    // arguments come after it. List<int> is thus a class with its token, the
                    // number 1, then int.
                    CopyType(source, assemblyName, ref reader, blob);
                    int arguments = reader.ReadCompressedInteger();
                    blob.WriteCompressedInteger(arguments);
                    for (int a = 0; a < arguments; a++)
                    {
                        CopyType(source, assemblyName, ref reader, blob);
                    }

                    break;
                case SignatureTypeCode.GenericTypeParameter:
                case SignatureTypeCode.GenericMethodParameter:
                    // An index, not a token, so it stays valid unchanged.
                    blob.WriteCompressedInteger(reader.ReadCompressedInteger());
                    break;
                case SignatureTypeCode.Array:
                    CopyType(source, assemblyName, ref reader, blob);
                    int rank = reader.ReadCompressedInteger();
                    blob.WriteCompressedInteger(rank);
                    // After the rank come two lists, each led by its length: first the sizes,
                    // unsigned, then the lower bounds, signed. Rank 2 with no sizes and two lower
                    // bounds of 0 reads 2, 0, 2, 0, 0.
                    for (int pass = 0; pass < 2; pass++)
                    {
                        int n = reader.ReadCompressedInteger();
                        blob.WriteCompressedInteger(n);
                        for (int k = 0; k < n; k++)
                        {
                            if (pass == 0)
                            {
                                blob.WriteCompressedInteger(reader.ReadCompressedInteger());
                            }
                            else
                            {
                                blob.WriteCompressedSignedInteger(reader.ReadCompressedSignedInteger());
                            }
                        }
                    }

                    break;
                case SignatureTypeCode.FunctionPointer:
                    // Nothing in Write catches this, so one such method ends the whole write,
                    // before the output file is created.
                    throw new NotSupportedException("function pointer in a profiled signature");
                // What remains, such as the primitive types, string and object, is complete with
                // its code.
                default:
                    break;
            }
        }

        /// <summary>
        /// Both kinds of handle end as a type reference, since the profile defines none of the
        /// game's types itself.
        /// </summary>
        private void CopyToken(MetadataReader source, string assemblyName, ref BlobReader reader, BlobBuilder blob)
        {
            EntityHandle handle = reader.ReadTypeHandle();
            EntityHandle mine = handle.Kind switch
            {
                HandleKind.TypeDefinition => Definition(source, assemblyName, (TypeDefinitionHandle)handle),
                HandleKind.TypeReference => Reference(source, assemblyName, (TypeReferenceHandle)handle),
                _ => throw new NotSupportedException("a constructed type (a generic instance) inside a profiled signature"),
            };
            // The row and the kind of table are packed into one number: the type reference in row
            // 5 is written as 5 × 4 + 1 = 21.
            blob.WriteCompressedInteger(CodedIndex.TypeDefOrRefOrSpec(mine));
        }
    }
}
