/*
 * Checks the way from the runtime's method counts to a profile file. MibcWriter.Read parses a text
 * dump, Merge adds up several runs, and Write stores the counts as instructions in the method
 * bodies of a .mibc file, which is itself a PE file with metadata. The last test opens that file
 * again: Instructions turns a method body into a list of plain values, and MemberName and
 * DefinitionName spell out methods as text with the help of Names. That common spelling lets the
 * profile's references be compared with the methods defined in the platform assembly.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using PerlaStories.Bench;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Bench;

public sealed class MibcWriterTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("perlastories-mibc-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The rows hold the awkward names: a nested type joined by "+", a constructor whose own name
    /// begins with a dot, so that two dots meet, and a generic argument list whose inner comma must
    /// not count as a parameter separator. The last row therefore has three parameters, not four.
    /// </summary>
    [Theory]
    [InlineData("PerlaStories.Platform.NavSolver.Steer", "instance void  (int32,float32)", "PerlaStories.Platform.NavSolver", "Steer", 2)]
    [InlineData("PerlaStories.Platform.UniformGrid+CellRange.Equals", "instance bool  (value class PerlaStories.Platform.UniformGrid+CellRange)", "PerlaStories.Platform.UniformGrid+CellRange", "Equals", 1)]
    [InlineData("PerlaStories.Game.arena.ItemRest..ctor", "instance void  ()", "PerlaStories.Game.arena.ItemRest", ".ctor", 0)]
    [InlineData("A.B.M", "void  (value class System.Span`1<!0>,class System.Collections.Generic.Dictionary`2<int32,int32>,int32[])", "A.B", "M", 3)]
    public void The_runtime_s_counts_are_read_per_method_edges_in_order(string method, string signature, string type, string name, int parameters)
    {
        string path = Path.Combine(folder, "counts.txt");
        File.WriteAllLines(path,
        [
            "*** START PGO Data, max index = 1 ***",
            "@@@ codehash 0x1 methodhash 0x2 ilSize 0x00000040 records 0x00000004",
            "MethodName: " + method,
            "Signature: " + signature,
            "Schema InstrumentationKind 385 ILOffset 14 Count 1 Other 26",
            "3",
            "Schema InstrumentationKind 177 ILOffset 20 Count 1 Other 3221225472",
            "9",
            "Schema InstrumentationKind 385 ILOffset 37 Count 1 Other 0",
            "123456",
        ]);

        MibcWriter.MethodCounts read = Assert.Single(MibcWriter.Read(path));

        // The signature is kept as the whole line, with its "Signature: " label, and the profile
        // test below passes it to Write in that form.
        Assert.Equal((type, name, parameters, "Signature: " + signature), (read.TypeName, read.MethodName, read.ParameterCount, read.Signature));
        // Only the records of kind 385 become edges, each made of its ILOffset, its Other value
        // and the count on the following line. The 9 under kind 177 is left out, and the file's
        // order is kept.
        Assert.Equal([(14, 26, 3L), (37, 0, 123456L)], read.Edges);
    }

    [Fact]
    public void Runs_are_merged_by_adding_the_counts_of_the_same_edges()
    {
        // A function rather than a variable, so that the two runs do not share one instance.
        MibcWriter.MethodCounts First() => new("T", "M", 1, [(0, 5, 10), (5, 0, 2)]);
        var other = new MibcWriter.MethodCounts("T", "Other", 0, [(0, 0, 7)]);

        // Three runs are merged, and Other occurs in only one of them.
        List<MibcWriter.MethodCounts> merged = MibcWriter.Merge([[First()], [First(), other], [new("T", "M", 1, [(0, 5, 1)])]]);

        // The expected sums are 10 + 10 = 20 and 2 + 2 = 4. The third run's M lists one edge
        // instead of two, and its count of 1 is expected to add nothing.
        Assert.Equal([(0, 5, 20L), (5, 0, 4L)], merged.Single(m => m.MethodName == "M").Edges);
        Assert.Equal([(0, 0, 7L)], merged.Single(m => m.MethodName == "Other").Edges);
    }

    [Fact]
    public void The_profile_names_each_counted_method_of_the_assembly_and_carries_its_edges()
    {
        // The built platform assembly serves twice: Write looks the methods up in it, and the test
        // reads it again at the end to compare signatures.
        string platform = typeof(Engine).Assembly.Location;
        // Two of the five entries name a real method. Steer is found by its name and parameter
        // count alone; the first Equals is told from other overloads by its signature. The rest
        // must be passed over: a signature no Equals has, an unknown type, and a Steer with five
        // parameters. The count of 4,000,000,000 does not fit in 32 signed bits, so it shows that
        // counts are written at full width.
        var counts = new List<MibcWriter.MethodCounts>
        {
            new("PerlaStories.Platform.NavSolver", "Steer", 2, [(0, 12, 5), (12, 0, 4_000_000_000)]),
            new("PerlaStories.Platform.UniformGrid+CellRange", "Equals", 1, [(3, 9, 1)]) { Signature = "Signature: instance bool  (value class PerlaStories.Platform.UniformGrid+CellRange)" },
            new("PerlaStories.Platform.UniformGrid+CellRange", "Equals", 1, [(3, 9, 1)]) { Signature = "Signature: instance bool  (class System.Uri)" },
            new("PerlaStories.Platform.NoSuchType", "Step", 0, [(0, 1, 1)]),
            new("PerlaStories.Platform.NavSolver", "Steer", 5, [(0, 1, 1)]),
        };
        string output = Path.Combine(folder, "game.mibc");

        int named = MibcWriter.Write(counts, [platform], output);

        // The return value counts the methods that were found, not the entries handed in.
        Assert.Equal(2, named);
        using var mibcStream = File.OpenRead(output);
        using var mibc = new PEReader(mibcStream);
        MetadataReader profile = mibc.GetMetadataReader();
        // This method is the way into the profile: it names an assembly and refers to the method
        // that holds the assembly's data.
        MethodDefinition dictionary = profile.MethodDefinitions.Select(profile.GetMethodDefinition).Single(m => profile.GetString(m.Name) == "AssemblyDictionary");
        List<object> entries = Instructions(mibc, profile, dictionary);
        Assert.Equal("Assembly_PerlaStories.Platform", entries[0]);
        // The list holds a boxed EntityHandle, which must be unboxed as that type before it can be
        // converted; a direct cast to MethodDefinitionHandle would throw.
        var group = (MethodDefinitionHandle)(EntityHandle)entries[1];
        // Nothing but the closing instructions may follow, so the dictionary has one entry for the
        // one assembly given.
        Assert.Equal(["pop", "ret"], entries.Skip(2));

        List<object> data = Instructions(mibc, profile, profile.GetMethodDefinition(group));
        using var platformStream = File.OpenRead(platform);
        using var platformPe = new PEReader(platformStream);
        MetadataReader source = platformPe.GetMetadataReader();
        // A method's block is its reference, a start marker, six numbers for each edge, an end
        // marker and a pop. The edge (0, 12, 5) becomes 15, 0, 0x181, 1, 12, 5, where 0x181 is the
        // same kind 385 that the text dump uses.
        Assert.Equal(
            [
                "PerlaStories.Platform.NavSolver::Steer(int32,float32)void", "InstrumentationDataStart",
                15L, 0L, 0x181L, 1L, 12L, 5L, 15L, 12L, 0x181L, 1L, 0L, 4_000_000_000L, "InstrumentationDataEnd", "pop",
                "PerlaStories.Platform.UniformGrid+CellRange::Equals(PerlaStories.Platform.UniformGrid+CellRange)bool", "InstrumentationDataStart",
                15L, 3L, 0x181L, 1L, 9L, 1L, "InstrumentationDataEnd", "pop", "ret",
            ],
            data.Select(d => d is EntityHandle h ? MemberName(profile, (MemberReferenceHandle)h) : d));

        // The references' signatures say what the methods' own do.
        Assert.Equal(
            ["PerlaStories.Platform.NavSolver::Steer(int32,float32)void", "PerlaStories.Platform.UniformGrid+CellRange::Equals(PerlaStories.Platform.UniformGrid+CellRange)bool"],
            source.MethodDefinitions.Select(h => DefinitionName(source, h)).Where(n => n.Contains("NavSolver::Steer(", StringComparison.Ordinal) || n.Contains("CellRange::Equals(PerlaStories", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Lists a body's instructions in order: a string or a number stands for the load of that
    /// value, a boxed EntityHandle for a loaded token, and "pop" and "ret" for themselves.
    /// </summary>
    private static List<object> Instructions(PEReader pe, MetadataReader reader, MethodDefinition method)
    {
        BlobReader il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
        var found = new List<object>();
        while (il.RemainingBytes > 0)
        {
            byte op = il.ReadByte();
            switch (op)
            {
                // ldstr: the token's top byte marks the user string heap, and the mask leaves the
                // offset that UserStringHandle wants.
                case 0x72:
                    found.Add(reader.GetUserString(MetadataTokens.UserStringHandle(il.ReadInt32() & 0xFFFFFF)));
                    break;
                // ldtoken: here the top byte is kept, since it tells which table the row belongs
                // to.
                case 0xD0:
                    found.Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case 0x21:
                    found.Add(il.ReadInt64());
                    break;
                case 0x26:
                    found.Add("pop");
                    break;
                case 0x2A:
                    found.Add("ret");
                    break;
                default:
                    // The length of an unknown instruction's operand is not known either, so
                    // reading on would take operand bytes for opcodes.
                    throw new InvalidDataException($"unexpected opcode 0x{op:X2}");
            }
        }

        return found;
    }

    /// <summary>
    /// Expects a member whose parent is a type reference; any other kind of parent makes the cast
    /// throw. The text has the form Type::Name(parameters)return, the same as in DefinitionName.
    /// </summary>
    private static string MemberName(MetadataReader reader, MemberReferenceHandle handle)
    {
        MemberReference member = reader.GetMemberReference(handle);
        // No generic context is needed, because Names writes generic parameters by their index.
        MethodSignature<string> signature = member.DecodeMethodSignature(new Names(), null);
        return $"{Names.Of(reader, (TypeReferenceHandle)member.Parent)}::{reader.GetString(member.Name)}({string.Join(",", signature.ParameterTypes)}){signature.ReturnType}";
    }

    /// <summary>
    /// Does for a method defined in the assembly what MemberName does for a reference to one, so
    /// equal texts mean equal type, name and signature as Names spells them.
    /// </summary>
    private static string DefinitionName(MetadataReader reader, MethodDefinitionHandle handle)
    {
        MethodDefinition method = reader.GetMethodDefinition(handle);
        MethodSignature<string> signature = method.DecodeSignature(new Names(), null);
        return $"{Names.Of(reader, method.GetDeclaringType())}::{reader.GetString(method.Name)}({string.Join(",", signature.ParameterTypes)}){signature.ReturnType}";
    }

    /// <summary>Types by their full names, whichever assembly's metadata names them.</summary>
    private sealed class Names : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// A nested type's scope is a reference to its enclosing type, so the call climbs outward
        /// and joins the names with "+"; the outermost type supplies the namespace, as in
        /// PerlaStories.Platform.UniformGrid+CellRange.
        /// </summary>
        public static string Of(MetadataReader reader, TypeReferenceHandle handle)
        {
            TypeReference type = reader.GetTypeReference(handle);
            string name = reader.GetString(type.Name);
            return type.ResolutionScope.Kind == HandleKind.TypeReference
                ? Of(reader, (TypeReferenceHandle)type.ResolutionScope) + "+" + name
                : reader.GetString(type.Namespace) + "." + name;
        }

        /// <summary>
        /// The same spelling for definitions, where a nil declaring type marks the outermost one.
        /// </summary>
        public static string Of(MetadataReader reader, TypeDefinitionHandle handle)
        {
            TypeDefinition type = reader.GetTypeDefinition(handle);
            string name = reader.GetString(type.Name);
            return type.GetDeclaringType().IsNil ? reader.GetString(type.Namespace) + "." + name : Of(reader, type.GetDeclaringType()) + "+" + name;
        }

        /// <summary>
        /// Rank and bounds are not carried into the name.
        /// </summary>
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[,]";

        public string GetByReferenceType(string elementType) => elementType + "&";

        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";

        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => $"{genericType}<{string.Join(",", typeArguments)}>";

        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

        /// <summary>
        /// Modifiers are dropped, so a modified type reads like the plain one.
        /// </summary>
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        public string GetPinnedType(string elementType) => elementType;

        public string GetPointerType(string elementType) => elementType + "*";

        /// <summary>
        /// The four spelled-out names are those in the expected signatures above; any other
        /// primitive appears under its enum name.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode switch
        {
            PrimitiveTypeCode.Int32 => "int32",
            PrimitiveTypeCode.Single => "float32",
            PrimitiveTypeCode.Boolean => "bool",
            PrimitiveTypeCode.Void => "void",
            _ => typeCode.ToString(),
        };

        public string GetSZArrayType(string elementType) => elementType + "[]";

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => Of(reader, handle);

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => Of(reader, handle);

        /// <summary>
        /// The specification is not decoded, so such types all get the same text.
        /// </summary>
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => "constructed";
    }
}
