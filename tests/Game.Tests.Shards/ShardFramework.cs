using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Shards;

/// <summary>
/// Runs the share of the game's tests that belongs to this assembly's shard, named by its "TestShard"
/// metadata ("K of N"). Which shard a test belongs to is <see cref="ShardPlan"/>'s answer for its name,
/// the same in every shard's process, so every test runs in exactly one shard.
/// </summary>
public sealed class ShardFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new ShardDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ShardExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}

/// <summary>Finds the tests that <paramref name="shard"/> owns (the assembly's own shard when not given).</summary>
internal sealed class ShardDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink, Shard? shard = null)
    : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
{
    private readonly Shard _shard = shard ?? Shard.Of(assemblyInfo);

    protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
    {
        using var owned = new OwnedTestsBus(messageBus, _shard);
        return base.FindTestsForType(testClass, includeSourceInformation, owned, discoveryOptions);
    }

    /// <summary>
    /// Passes on what discovery reports, except the test cases (each row of a theory on its own) that are
    /// not this shard's. The bus it passes to belongs to its caller and is not disposed here.
    /// </summary>
    private sealed class OwnedTestsBus(IMessageBus inner, Shard shard) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) =>
            message is ITestCaseDiscoveryMessage found && !shard.Owns(found.TestCase.DisplayName) || inner.QueueMessage(message);

        public void Dispose() { }
    }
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

    /// <summary>Whether the test named <paramref name="testName"/> (its display name) runs here.</summary>
    public bool Owns(string testName) => ShardPlan.Default.ShardOf(testName, Count) == Number;
}
