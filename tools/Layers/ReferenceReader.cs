/*
 * Walks an assembly's metadata tables and IL and reports the types each top-level type depends on.
 * ReferenceReader.Types goes through the type definitions and passes each handle and signature it
 * meets to one shared Collector, which resolves it to a TypeUse and adds it to the set in Into.
 * Types points Into at the owning type's set before reading each definition, so that order
 * matters. The results are records in hash sets, so repeated uses collapse into one. The reader
 * holds the file open until it is disposed, and Types must be enumerated before then.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Popbot.Tools.Layers;

/// <summary>A type one type of an assembly uses: its namespace and the assembly it lives in ("" for the same one).</summary>
internal readonly record struct TypeUse(string Namespace, string Name, string Assembly)
{
    /// <summary>
    /// A type of .NET itself, or one the compiler embeds in every assembly (nullable attributes,
    /// the module and its private details, in the framework's namespaces or in none).
    /// </summary>
    public bool IsFramework => Assembly.Length == 0 ? IsFrameworkName(Namespace) : IsFrameworkName(Assembly) || Assembly is "netstandard" or "mscorlib";

    /// <summary>Whether a namespace or an assembly name is one of the framework's (or empty).</summary>
    public static bool IsFrameworkName(string name) =>
        name.Length == 0 || name is "System" or "Microsoft" ||
        name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);
}

/// <summary>
/// Reads which types each type of a compiled assembly uses, from its metadata alone (nothing is
/// loaded or run): base type and interfaces, generic constraints, attributes, the signatures of
/// fields, methods, properties and events, and in method bodies the locals, caught exceptions and
/// every type, field and method the IL names. Nested and compiler-made types (closures, iterators,
/// extension blocks) count for the top-level type they sit in, so a lambda's use is its owner's.
/// </summary>
internal sealed class ReferenceReader : IDisposable
{
    /// <summary>
    /// Maps each opcode to the kind of operand that follows it, which is how ReadIl knows how many
    /// bytes to step over. The key is the signed 16-bit opcode value, so two-byte opcodes have
    /// negative keys.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Owns the file stream and the memory that _md reads from, so disposing it ends the use of
    /// both.
    /// </summary>
    private readonly PEReader _pe;
    private readonly MetadataReader _md;
    private readonly Collector _collector;

    public ReferenceReader(string assemblyPath)
    {
        _pe = new PEReader(File.OpenRead(assemblyPath));
        _md = _pe.GetMetadataReader();
        _collector = new Collector(_md);
        AssemblyName = _md.GetString(_md.GetAssemblyDefinition().Name);
    }

    /// <summary>
    /// The name in the assembly's own manifest, not the file name, so it can be matched with the
    /// names other assemblies use in their references.
    /// </summary>
    public string AssemblyName { get; }

    /// <summary>Every top-level type of the assembly (namespace, name) with the types it and its nested types use.</summary>
    public IEnumerable<(string Namespace, string Name, IReadOnlySet<TypeUse> Uses)> Types()
    {
        // Keyed by top-level type. No result is handed out until each definition has been read,
        // because a nested type found later still adds to its owner's set.
        var byOwner = new Dictionary<TypeDefinitionHandle, HashSet<TypeUse>>();
        foreach (var handle in _md.TypeDefinitions)
        {
            var owner = handle;
            // Climbs through the enclosing types to the outermost one; a top-level type has a nil
            // declaring type and stays its own owner.
            while (_md.GetTypeDefinition(owner).GetDeclaringType() is { IsNil: false } outer)
                owner = outer;
            if (!byOwner.TryGetValue(owner, out var uses))
                byOwner[owner] = uses = new HashSet<TypeUse>();
            // Must be set before ReadType, since the collector adds to whatever set is current.
            _collector.Into = uses;
            ReadType(handle);
        }
        foreach (var (owner, uses) in byOwner)
        {
            var def = _md.GetTypeDefinition(owner);
            yield return (_md.GetString(def.Namespace), _md.GetString(def.Name), uses);
        }
    }

    public void Dispose() => _pe.Dispose();

    private void ReadType(TypeDefinitionHandle handle)
    {
        var type = _md.GetTypeDefinition(handle);
        // Interfaces have no base type; Entity ignores the nil handle.
        _collector.Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations())
            _collector.Entity(_md.GetInterfaceImplementation(i).Interface);
        Attributes(type.GetCustomAttributes());
        GenericParameters(type.GetGenericParameters());
        foreach (var f in type.GetFields())
        {
            var field = _md.GetFieldDefinition(f);
            // The decoded value is thrown away. Decoding matters for its side effect: the
            // collector is called back for each type the signature names.
            field.DecodeSignature(_collector, null);
            Attributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
        {
            var property = _md.GetPropertyDefinition(p);
            property.DecodeSignature(_collector, null);
            Attributes(property.GetCustomAttributes());
        }
        foreach (var e in type.GetEvents())
            _collector.Entity(_md.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods())
            ReadMethod(_md.GetMethodDefinition(m));
    }

    private void ReadMethod(MethodDefinition method)
    {
        method.DecodeSignature(_collector, null);
        Attributes(method.GetCustomAttributes());
        GenericParameters(method.GetGenericParameters());
        foreach (var p in method.GetParameters())
            Attributes(_md.GetParameter(p).GetCustomAttributes());
        // A zero address means there is no IL to read, as for abstract and extern methods. Their
        // signatures have been recorded by now.
        if (method.RelativeVirtualAddress == 0)
            return;
        var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
            _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(_collector, null);
        // Finally, fault and filter regions have a nil catch type, which Entity skips.
        foreach (var region in body.ExceptionRegions)
            _collector.Entity(region.CatchType);
        ReadIl(body.GetILReader());
    }

    /// <summary>
    /// Steps through the instructions one by one. Each case must consume exactly its operand's
    /// size, or the next operand byte would be taken for an opcode.
    /// </summary>
    private void ReadIl(BlobReader il)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE introduces a two-byte opcode. For example 0xFE 0x16 becomes 0xFE16, which is
            // -490 as a short, the same value OpCode.Value holds.
            if (code == 0xFE)
                code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores a count and then that many four-byte targets: with 3
                    // targets, 4 bytes are read and 12 skipped.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // The operand is a metadata token; its high byte tells the table, from which
                    // Entity picks the right case.
                    _collector.Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSig:
                    // An indirect call names no method, only a signature, so the types come from
                    // its parameters and return value.
                    var sig = (StandaloneSignatureHandle)MetadataTokens.EntityHandle(il.ReadInt32());
                    _md.GetStandaloneSignature(sig).DecodeMethodSignature(_collector, null);
                    break;
                default:
                    // InlineBrTarget, InlineI, InlineString, ShortInlineR: four bytes naming no type
                    il.Offset += 4;
                    break;
            }
        }
    }

    private void Attributes(CustomAttributeHandleCollection attributes)
    {
        // The constructor leads to the attribute's type as its declaring type, and its signature
        // adds the parameter types.
        foreach (var a in attributes)
            _collector.Entity(_md.GetCustomAttribute(a).Constructor);
    }

    private void GenericParameters(GenericParameterHandleCollection parameters)
    {
        foreach (var g in parameters)
        {
            // A type parameter names no type itself; only its constraints do.
            foreach (var c in _md.GetGenericParameter(g).GetConstraints())
                _collector.Entity(_md.GetGenericParameterConstraint(c).Type);
        }
    }

    // Decodes signatures and member handles, adding every type they name to the current set.
    private sealed class Collector : ISignatureTypeProvider<bool, object?>
    {
        private readonly MetadataReader _md;

        public Collector(MetadataReader md) => _md = md;

        /// <summary>
        /// The set being filled. The owner of the collector swaps it between types, so a single
        /// collector serves the whole assembly.
        /// </summary>
        public HashSet<TypeUse> Into { get; set; } = new();

        /// <summary>
        /// Resolves any handle that can name a type. Members count for both the type that declares
        /// them and the types in their signatures, so calling a method also records its parameter
        /// and return types.
        /// </summary>
        public void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    Definition((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeReference:
                    Reference((TypeReferenceHandle)handle);
                    break;
                case HandleKind.TypeSpecification:
                    // Covers constructed types such as arrays and generic instantiations. Decoding
                    // calls back into this collector for each part.
                    _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = _md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Definition(field.GetDeclaringType());
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MethodDefinition:
                    var method = _md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Definition(method.GetDeclaringType());
                    method.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = _md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent may itself be a constructed type, as with a method on List<Foo>,
                    // so it goes through Entity again and records both List and Foo.
                    Entity(member.Parent);
                    // Field and method signatures are encoded differently, so the kind has to be
                    // checked before decoding.
                    if (member.GetKind() == MemberReferenceKind.Field)
                        member.DecodeFieldSignature(this, null);
                    else
                        member.DecodeMethodSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    // A generic method used with its type arguments: the method itself, then each argument.
                    var instantiation = _md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
                // Other handles, such as a module reference as a member's parent, name no type.
                default:
                    break;
            }
        }

        private void Definition(TypeDefinitionHandle handle)
        {
            var def = _md.GetTypeDefinition(handle);
            // Records the outermost type, because the namespace is kept there. A nested type's own
            // namespace is empty, and IsFrameworkName would take that for a framework type.
            while (def.GetDeclaringType() is { IsNil: false } outer)
                def = _md.GetTypeDefinition(outer);
            Into.Add(new TypeUse(_md.GetString(def.Namespace), _md.GetString(def.Name), ""));
        }

        private void Reference(TypeReferenceHandle handle)
        {
            var reference = _md.GetTypeReference(handle);
            // A nested type's reference has its enclosing type's reference as scope, so the climb
            // ends at the top-level type, whose scope tells where it lives.
            while (reference.ResolutionScope.Kind == HandleKind.TypeReference)
                reference = _md.GetTypeReference((TypeReferenceHandle)reference.ResolutionScope);
            // A scope other than an assembly reference gives "", which readers of TypeUse take as
            // this same assembly.
            string assembly = reference.ResolutionScope.Kind == HandleKind.AssemblyReference
                ? _md.GetString(_md.GetAssemblyReference((AssemblyReferenceHandle)reference.ResolutionScope).Name)
                : "";
            Into.Add(new TypeUse(_md.GetString(reference.Namespace), _md.GetString(reference.Name), assembly));
        }

        /// <summary>
        /// The bool results in this provider carry no information; the interface needs some type,
        /// and the recording is done by the call to Definition or Reference.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Definition(handle);
            return true;
        }

        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            Reference(handle);
            return true;
        }

        /// <summary>
        /// Decodes the nested specification with this same collector, so the types inside it are
        /// recorded too.
        /// </summary>
        public bool GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Primitives come as a code without a handle, and nothing is recorded for them.
        /// </summary>
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;

        /// <summary>
        /// The decoder visits the element type before it calls this, so a Foo[] has already
        /// recorded Foo. The other wrapping shapes below work the same way.
        /// </summary>
        public bool GetSZArrayType(bool elementType) => true;

        public bool GetArrayType(bool elementType, ArrayShape shape) => true;

        public bool GetByReferenceType(bool elementType) => true;

        public bool GetPointerType(bool elementType) => true;

        public bool GetPinnedType(bool elementType) => true;

        /// <summary>
        /// For Dictionary&lt;string, Foo&gt; the generic type and each argument were already
        /// visited one by one, so nothing is left to add.
        /// </summary>
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;

        /// <summary>
        /// A type parameter is only an index here; its constraints are recorded where it is
        /// declared, by GenericParameters.
        /// </summary>
        public bool GetGenericTypeParameter(object? genericContext, int index) => true;

        public bool GetGenericMethodParameter(object? genericContext, int index) => true;

        /// <summary>
        /// The return and parameter types were decoded to build the signature passed in, so they
        /// are already recorded.
        /// </summary>
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;

        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;

        public bool GetTypeFromSerializedName(string name) => true;

        public PrimitiveTypeCode GetUnderlyingEnumType(bool type) => PrimitiveTypeCode.Int32;

        public bool IsSystemType(bool type) => false;
    }
}
