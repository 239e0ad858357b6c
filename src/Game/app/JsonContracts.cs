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
/// </summary>
public sealed class JsonContracts : DefaultContractResolver
{
    public static JsonContracts Instance { get; } = new();

    /// <summary>Makes every serializer the process creates without a resolver of its own use these contracts.</summary>
    public static void Install() =>
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings { ContractResolver = Instance };

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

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
