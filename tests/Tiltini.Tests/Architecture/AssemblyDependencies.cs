/*
 * Lists the types that an assembly's code refers to by reading its metadata and method bodies,
 * without loading it for execution. Read opens the file and its symbols and hands each type
 * definition to one Walker. The Walker sets the current user, place and source file, then follows
 * handles through Entity, Def and Ref, which add an entry stamped with that state. Signatures are
 * decoded with the Walker itself as provider, so the types inside them end in the same two
 * methods. Entries are not merged: a type used twice in a method appears twice.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tiltini.Tests.Architecture;

/// <summary>
/// One use of a type by code of the assembly: which type uses it, where (member, and the source file when the
/// debug symbols say), and what it is.
/// </summary>
public readonly record struct TypeUse(string User, string Where, string UsedNamespace, string UsedName, string? UsedAssembly, string? File = null)
{
    /// <summary>The used type's full name (nested types joined with '+').</summary>
    public string Used => UsedNamespace.Length == 0 ? UsedName : UsedNamespace + "." + UsedName;
}

/// <summary>
/// Every type an assembly's own types name: in base types, interfaces, fields, signatures, locals and
/// the instructions of method bodies. Read from the compiled file, so nothing the compiler saw is missed
/// (qualified names, global usings, types of the same namespace) and nothing unused is counted.
/// </summary>
public static class AssemblyDependencies
{
    /// <summary>
    /// The entries hold only strings, so the list stays usable after both readers are disposed.
    /// </summary>
    public static List<TypeUse> Read(string assemblyPath)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        var pdbPath = Path.ChangeExtension(assemblyPath, ".pdb");
        // Without a .pdb beside the assembly the walk still runs, and each entry's File is null.
        using var pdb = File.Exists(pdbPath) ? MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdbPath)) : null;
        var walker = new Walker(md, pe, pdb?.GetMetadataReader());
        // TypeDefinitions contains nested types too, so Type does not descend into them itself.
        foreach (var th in md.TypeDefinitions) walker.Type(th);
        return walker.Uses;
    }

    /// <summary>The outermost type that declares <paramref name="handle"/>: nested and compiler-made types belong to it.</summary>
    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        // Climbs one declaring type at a time; a type that is not nested has a nil declaring type
        // and is returned as it is.
        while (true)
        {
            var outer = md.GetTypeDefinition(handle).GetDeclaringType();
            if (outer.IsNil) return handle;
            handle = outer;
        }
    }

    /// <summary>
    /// The int is a dummy result, since the interface demands a value for each decoded type. What
    /// counts is the side effect on Uses, so _user, _where and _file must be set before anything is
    /// decoded.
    /// </summary>
    private sealed class Walker(MetadataReader md, PEReader pe, MetadataReader? pdb) : ISignatureTypeProvider<int, object?>
    {
        public readonly List<TypeUse> Uses = new();
        private string _user = "", _where = "";
        private string? _file;

        public void Type(TypeDefinitionHandle th)
        {
            var def = md.GetTypeDefinition(th);
            // Metadata gives a nested type an empty namespace, so the outermost type has to supply
            // it; otherwise nested types would be dropped by the next check.
            var (ns, _) = NameOf(Outermost(md, th));
            if (ns.Length == 0) return; // <Module>, <PrivateImplementationDetails>
            _user = FullName(th);
            _where = _user;
            // Fields and base types have no file of their own: the type's, unless it is split over several.
            var files = def.GetMethods().Select(FileOf).OfType<string>().Distinct().Take(2).ToList();
            // Two distinct files are enough to know that the type is split, which is why the query
            // stops there. With none or several, base types, interfaces and fields get no file.
            string? typeFile = files.Count == 1 ? files[0] : null;
            _file = typeFile;
            // The handle is nil for an interface, which has no base type; Entity ignores it.
            Entity(def.BaseType);
            foreach (var ih in def.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(ih).Interface);
            foreach (var fh in def.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                _where = _user + "." + md.GetString(f.Name);
                f.DecodeSignature(this, null);
            }
            foreach (var mh in def.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                _where = _user + "." + md.GetString(m.Name);
                // A method without symbols of its own, such as an abstract one, falls back to the
                // type's single file.
                _file = FileOf(mh) ?? typeFile;
                m.DecodeSignature(this, null);
                // Abstract and external methods have address 0 and no body to read.
                if (m.RelativeVirtualAddress != 0) Body(pe.GetMethodBody(m.RelativeVirtualAddress));
            }
        }

        /// <summary>The source file of a method, relative to the project ("cocktail/GameScreen.cs"), from the debug symbols.</summary>
        private string? FileOf(MethodDefinitionHandle mh)
        {
            if (pdb is null) return null;
            var info = pdb.GetMethodDebugInformation(mh.ToDebugInformationHandle());
            var doc = info.Document;
            // The symbols leave the document nil when a method spans several files; the first
            // sequence point then decides. A method with no sequence points ends with null.
            if (doc.IsNil)
                foreach (var sp in info.GetSequencePoints()) { doc = sp.Document; break; }
            if (doc.IsNil) return null;
            // Separators are unified first, so that symbols written on Windows match the search
            // below.
            var path = pdb.GetString(pdb.GetDocument(doc).Name).Replace('\\', '/');
            int at = path.LastIndexOf("/src/", StringComparison.Ordinal);
            // The 5 is the length of "/src/": "C:/work/src/ui/Panel.cs" becomes "ui/Panel.cs". A
            // path without that folder is returned whole.
            return at < 0 ? path : path[(at + 5)..];
        }

        private void Body(MethodBodyBlock body)
        {
            // A local's type may appear nowhere in the instructions, so the local signature is
            // decoded separately. It is nil for a method without locals.
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null);
            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                byte b = il.ReadByte();
                // 0xFE is the prefix of the two-byte opcodes, and the byte after it selects the
                // entry in the second table.
                var op = b == 0xFE ? TwoByte[il.ReadByte()] : OneByte[b];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: il.Offset += 1; break;
                    case OperandType.InlineVar: il.Offset += 2; break;
                    case OperandType.InlineI8: case OperandType.InlineR: il.Offset += 8; break;
                    case OperandType.InlineSwitch: il.Offset += 4 * il.ReadInt32(); break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // The operand is a metadata token whose high byte names its table, so one
                        // call serves fields, methods and types, and Entity tells them apart.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: il.Offset += 4; break; // branch targets, int32, float32, strings, call-site signatures
                }
            }
        }

        /// <summary>
        /// Reduces a handle to the types it names. A kind not listed, such as a module reference,
        /// adds nothing.
        /// </summary>
        private void Entity(EntityHandle h)
        {
            if (h.IsNil) return;
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: Def((TypeDefinitionHandle)h); break;
                case HandleKind.TypeReference: Ref((TypeReferenceHandle)h); break;
                // Constructed types such as List<Foo> or Foo[] have no name of their own; decoding
                // the signature reports each named part.
                case HandleKind.TypeSpecification: md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null); break;
                // For a member of this assembly only the declaring type is recorded here. The
                // types in its signature are recorded under the member itself when its own type is
                // walked.
                case HandleKind.MethodDefinition: Def(md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType()); break;
                case HandleKind.FieldDefinition: Def(md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType()); break;
                case HandleKind.MethodSpecification:
                    var instantiation = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A call to Make<Foo>() records the type that declares Make, then Foo through
                    // the type arguments.
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var mr = md.GetMemberReference((MemberReferenceHandle)h);
                    // The parent is often the declaring type, possibly a constructed one, so it
                    // goes through Entity again. The signature follows, because a call also
                    // depends on its parameter and return types.
                    Entity(mr.Parent);
                    // Methods and fields share this table but encode their signatures differently,
                    // so the kind has to be asked first.
                    if (mr.GetKind() == MemberReferenceKind.Method) mr.DecodeMethodSignature(this, null);
                    else mr.DecodeFieldSignature(this, null);
                    break;
            }
        }

        private void Def(TypeDefinitionHandle h)
        {
            // A nested type of this assembly is reported as its outermost type, with a null
            // assembly meaning the walked one. Types without a namespace are left out, as in Type.
            var (ns, name) = NameOf(Outermost(md, h));
            if (ns.Length > 0) Uses.Add(new TypeUse(_user, _where, ns, name, null, _file));
        }

        private void Ref(TypeReferenceHandle h)
        {
            var r = md.GetTypeReference(h);
            string name = md.GetString(r.Name);
            // A nested reference has its enclosing type as scope, and the namespace stands on the
            // outermost one. Dictionary`2.Enumerator starts as "Enumerator" and ends as
            // "Dictionary`2+Enumerator" with r at the outer type. Unlike Def, this keeps the
            // nested name.
            while (r.ResolutionScope.Kind == HandleKind.TypeReference)
            {
                r = md.GetTypeReference((TypeReferenceHandle)r.ResolutionScope);
                name = md.GetString(r.Name) + "+" + name;
            }
            // The scope can also be something other than an assembly reference, such as a module;
            // the assembly then stays null.
            string? assembly = r.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? md.GetString(md.GetAssemblyReference((AssemblyReferenceHandle)r.ResolutionScope).Name)
                : null;
            Uses.Add(new TypeUse(_user, _where, md.GetString(r.Namespace), name, assembly, _file));
        }

        private (string ns, string name) NameOf(TypeDefinitionHandle h)
        {
            var d = md.GetTypeDefinition(h);
            return (md.GetString(d.Namespace), md.GetString(d.Name));
        }

        private string FullName(TypeDefinitionHandle h)
        {
            var d = md.GetTypeDefinition(h);
            var outer = d.GetDeclaringType();
            // Recursion puts the namespace in front once, at the outermost type, as in
            // "Some.Space.Outer+Inner".
            if (!outer.IsNil) return FullName(outer) + "+" + md.GetString(d.Name);
            var ns = md.GetString(d.Namespace);
            return ns.Length == 0 ? md.GetString(d.Name) : ns + "." + md.GetString(d.Name);
        }

        // The signature provider records each named type it meets; the decoded value itself is unused.
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { Def(handle); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) { Ref(handle); return 0; }
        /// <summary>
        /// Decoding with the same provider brings the types inside the specification back to the
        /// two methods above.
        /// </summary>
        public int GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        /// <summary>
        /// The decoder has already passed the generic type and its arguments through this provider,
        /// so nothing is left to record. The same goes for arrays, pointers and modified types.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }

    /// <summary>
    /// Indexed by an opcode's only byte, or by its second byte after the prefix. The static
    /// constructor fills both tables before Read can use them.
    /// </summary>
    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static AssemblyDependencies()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            // Value is a signed short, so two-byte opcodes come out negative. The cast restores
            // the bits: ceq becomes 0xFE01, and masking with 0xFF gives index 1 of the second
            // table.
            ushort v = unchecked((ushort)op.Value);
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }
}
