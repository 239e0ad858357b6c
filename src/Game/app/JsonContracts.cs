using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace PuzzleGame.App;

/// <summary>
/// How the JSON library reaches fields and properties. Its default builds and compiles an expression
/// for every member the first time it is read or written, which on start-up (settings, content
/// databases, stored records, each read once) costs far more than the reads themselves; plain
/// reflection reads and writes the same members with no compiling.
/// </summary>
public sealed class JsonContracts : DefaultContractResolver
{
    public static JsonContracts Instance { get; } = new();

    /// <summary>Makes every serializer the process creates without a resolver of its own use these contracts.</summary>
    public static void Install() =>
        JsonConvert.DefaultSettings = () => new JsonSerializerSettings { ContractResolver = Instance };

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);
}
