using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace PuzzleGame.App;

/// <summary>
/// How the JSON library reaches fields and properties. Its default builds and compiles an expression
/// for every member the first time it is read or written, which on start-up (settings, content
/// databases, stored records, each read once) costs far more than the reads themselves; plain
/// reflection reads and writes the same members with no compiling. The same goes for making the
/// objects: its own maker is a method emitted per type and compiled on its first call, while the
/// runtime's activator makes the same object through its cached constructor.
/// <para>
/// A member's settings are read from its attributes in one pass where they are only what the game's
/// records use (a name and an order, an ignore mark): the library asks the runtime a dozen times per
/// member, for each attribute it knows, on the member, its class and the class's interfaces, and in
/// native code every such question resolves the attributes' types by name. Anything else (another
/// attribute, a "ShouldSerialize" method, a "Specified" member, an inherited or interface attribute)
/// goes to the library's own reading.
/// </para>
/// </summary>
public sealed class JsonContracts : DefaultContractResolver
{
    public static JsonContracts Instance { get; } = new();

    /// <summary>Makes every serializer the process creates without a resolver of its own use these contracts.</summary>
    public static void Install() =>
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings { ContractResolver = Instance };

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    private readonly ConcurrentDictionary<Type, ClassFacts> _classes = new();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads the attributes of members the library found by reflection already.")]
    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        if (member.DeclaringType is not { } declaring || MemberAttributes.Read(member) is not { } attributes
            || !_classes.GetOrAdd(declaring, ClassFacts.Of).Plain(member.Name, IgnoreShouldSerializeMembers, IgnoreIsSpecifiedMembers))
            return base.CreateProperty(member, memberSerialization);

        var property = new JsonProperty
        {
            PropertyType = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType,
            DeclaringType = declaring,
            ValueProvider = CreateMemberValueProvider(member),
            AttributeProvider = new ReflectionAttributeProvider(member),
        };
        var mapped = attributes.Name ?? member.Name;
        property.PropertyName = NamingStrategy != null ? NamingStrategy.GetPropertyName(mapped, attributes.Name != null) : mapped;
        property.UnderlyingName = member.Name;
        var marked = attributes.HasJsonProperty;
        if (marked) property.Order = attributes.Order;
        property.HasMemberAttribute = marked;
        property.Ignored = attributes.Ignore || (memberSerialization == MemberSerialization.OptIn && !marked);
#pragma warning disable CS0618 // the library's own reading still honours the old search flags
        var nonPublic = marked || memberSerialization == MemberSerialization.Fields || (DefaultMembersSearchFlags & BindingFlags.NonPublic) == BindingFlags.NonPublic;
#pragma warning restore CS0618
        if (memberSerialization == MemberSerialization.Fields)
        {
            property.Readable = true;
            property.Writable = true;
        }
        else if (member is FieldInfo f)
        {
            property.Readable = nonPublic || f.IsPublic;
            property.Writable = !f.IsLiteral && (!f.IsInitOnly || marked) && (nonPublic || f.IsPublic);
        }
        else
        {
            var p = (PropertyInfo)member;
            property.Readable = p.CanRead && (nonPublic || p.GetGetMethod(false) != null);
            property.Writable = p.CanWrite && (nonPublic || p.GetSetMethod(false) != null);
        }
        return property;
    }

    /// <summary>A field's or property's own attributes, when they are only ones read here.</summary>
    private sealed class MemberAttributes
    {
        public bool HasJsonProperty { get; private set; }
        public string? Name { get; private set; }
        public int? Order { get; private set; }
        public bool Ignore { get; private set; }

        /// <summary>Null where the library's own reading is needed.</summary>
        public static MemberAttributes? Read(MemberInfo member)
        {
            switch (member)
            {
                // The runtime reports a field's NonSerialized flag as an attribute; the library then ignores the field.
#pragma warning disable SYSLIB0050 // the flag is read, not used for serialising
                case FieldInfo field when (field.Attributes & FieldAttributes.NotSerialized) != 0:
                    return null;
#pragma warning restore SYSLIB0050
                case FieldInfo:
                    break;
                case PropertyInfo property when (property.GetMethod ?? property.SetMethod) is { } accessor:
                    // An overriding property inherits the attributes of the ones it overrides.
                    if (accessor.IsVirtual && !accessor.IsFinal && InheritsAttributes(property)) return null;
                    break;
                default:
                    return null;
            }
            var read = new MemberAttributes();
            foreach (var data in member.GetCustomAttributesData())
            {
                var type = data.AttributeType;
                if (type == typeof(JsonPropertyAttribute))
                {
                    if (!read.TakeJsonProperty(data)) return null;
                }
                else if (type == typeof(JsonIgnoreAttribute)) read.Ignore = true;
                else if (!Unread(type)) return null;
            }
            return read;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base classes' properties of a property found by reflection already.")]
        private static bool InheritsAttributes(PropertyInfo property)
        {
            const BindingFlags Own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            for (var t = property.DeclaringType?.BaseType; t != null; t = t.BaseType)
                if (t.GetProperty(property.Name, Own) is { } inherited && inherited.GetCustomAttributesData().Any(d => !Unread(d.AttributeType)))
                    return true;
            return false;
        }

        /// <summary>Attributes the compiler adds, which the library never reads.</summary>
        private static bool Unread(Type type) =>
            (type.Namespace == "System.Runtime.CompilerServices" && type.Name is "NullableAttribute" or "CompilerGeneratedAttribute" or "TupleElementNamesAttribute")
            || type == typeof(System.Diagnostics.DebuggerBrowsableAttribute);

        private bool TakeJsonProperty(CustomAttributeData data)
        {
            HasJsonProperty = true;
            if (data.ConstructorArguments.Count == 1 && data.ConstructorArguments[0].Value is string name) Name = name;
            else if (data.ConstructorArguments.Count != 0) return false;
            foreach (var named in data.NamedArguments)
            {
                switch (named.MemberName, named.TypedValue.Value)
                {
                    case ("PropertyName", string n): Name = n; break;
                    case ("Order", int order): Order = order; break;
                    default: return false;
                }
            }
            return true;
        }
    }

    /// <summary>What about a class could change how the library reads any of its members.</summary>
    private sealed class ClassFacts
    {
        private readonly bool _plain;
        private readonly HashSet<string> _shouldSerialize = new(StringComparer.Ordinal);
        private readonly HashSet<string> _specified = new(StringComparer.Ordinal);
        private readonly HashSet<string> _interfaceMarked = new(StringComparer.Ordinal);

        private ClassFacts(bool plain) => _plain = plain;

        /// <summary>Whether the member named so is read from its own attributes alone.</summary>
        public bool Plain(string member, bool ignoreShouldSerialize, bool ignoreSpecified) =>
            _plain && !_interfaceMarked.Contains(member)
            && (ignoreShouldSerialize || !_shouldSerialize.Contains("ShouldSerialize" + member))
            && (ignoreSpecified || !_specified.Contains(member + "Specified"));

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The class's members were found by reflection already.")]
        [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Its base classes' and interfaces' members too.")]
        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads attributes of members found by reflection already.")]
        public static ClassFacts Of(Type type)
        {
            // A data contract, a naming strategy or a metadata class changes every member's reading.
            var plain = true;
            for (var t = type; t != null && plain; t = t.BaseType)
                if (t.IsDefined(typeof(System.Runtime.Serialization.DataContractAttribute), false)) plain = false;
            foreach (var attribute in type.GetCustomAttributes(true))
                if (attribute is JsonContainerAttribute { NamingStrategyType: not null } || attribute.GetType().Name == "MetadataTypeAttribute") plain = false;
            var facts = new ClassFacts(plain);
            if (!plain) return facts;
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
                if (method.Name.StartsWith("ShouldSerialize", StringComparison.Ordinal)) facts._shouldSerialize.Add(method.Name);
            const BindingFlags Own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            for (var t = type; t != null; t = t.BaseType)
            {
                foreach (var p in t.GetProperties(Own)) if (p.Name.EndsWith("Specified", StringComparison.Ordinal)) facts._specified.Add(p.Name);
                foreach (var f in t.GetFields(Own)) if (f.Name.EndsWith("Specified", StringComparison.Ordinal)) facts._specified.Add(f.Name);
            }
            // The library looks for a member's attributes on the interfaces' members of the same name too.
            foreach (var face in type.GetInterfaces())
            {
                if (face.IsDefined(typeof(JsonContainerAttribute), true)) return new ClassFacts(false);
                foreach (var m in face.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static))
                    if (m.CustomAttributes.Any()) facts._interfaceMarked.Add(m.Name);
            }
            return facts;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The library found this constructor by reflection already; a trimmed build keeps the records' assemblies whole.")]
    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        // Only where the library found a parameterless constructor (public or not) or a value type.
        if (contract.DefaultCreator != null)
        {
            var created = contract.CreatedType;
            contract.DefaultCreator = () => Activator.CreateInstance(created, nonPublic: true)!;
        }
        return contract;
    }
}
