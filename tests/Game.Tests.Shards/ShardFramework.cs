using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Shards;

/// <summary>
/// Runs the share of the game's test classes that belongs to this assembly's shard, named by its
/// "TestShard" metadata ("K of N"): a class belongs to shard 1 + (stable hash of its full name mod N), so
/// every class runs in exactly one shard and its tests stay together in one process.
/// </summary>
public sealed class ShardFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new ShardDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShardExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}

internal sealed class ShardDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
{
    private readonly Shard _shard = Shard.Of(assemblyInfo);

    protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions) =>
        !_shard.Owns(testClass.Class.Name) || base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
}

internal sealed class ShardExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer() =>
        new ShardDiscoverer(AssemblyInfo, SourceInformationProvider, DiagnosticMessageSink);
}

/// <summary>Shard K of N, read from the assembly's "TestShard" metadata.</summary>
internal readonly record struct Shard(int Number, int Count)
{
    public static Shard Of(IAssemblyInfo assembly)
    {
        var text = assembly.GetCustomAttributes(typeof(AssemblyMetadataAttribute))
            .Where(a => (string?)a.GetConstructorArguments().First() == "TestShard")
            .Select(a => (string?)a.GetConstructorArguments().Last())
            .SingleOrDefault() ?? throw new InvalidOperationException(assembly.Name + " has no TestShard metadata");
        var parts = text.Split(" of ");
        if (parts.Length != 2 || !int.TryParse(parts[0], out var number) || !int.TryParse(parts[1], out var count) || count < 1 || number < 1 || number > count)
            throw new InvalidOperationException($"{assembly.Name}: TestShard \"{text}\" is not \"K of N\" with 1 <= K <= N");
        return new Shard(number, count);
    }

    /// <summary>FNV-1a over the name's characters: the same in every process, unlike string hashes.</summary>
    public bool Owns(string className)
    {
        var hash = 2166136261u;
        foreach (var c in className) hash = (hash ^ c) * 16777619u;
        return hash % (uint)Count == (uint)(Number - 1);
    }
}
