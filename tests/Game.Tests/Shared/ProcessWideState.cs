namespace Game.Tests.Shared;

/// <summary>
/// The test classes that change what the whole process shares rather than what one game's world holds:
/// code run with no game's world reads and writes the process's one set of values (which every such
/// test's reset puts back), and the build's developer switch and the SDK's log level and file are the
/// process's own. These classes run one at a time, after the others and with nothing beside them; every
/// other class runs in parallel. Each says what it shares.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
