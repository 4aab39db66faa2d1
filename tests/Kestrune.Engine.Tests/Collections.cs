namespace Kestrune.Engine.Tests;

/// <summary>Tests that share the static lifecycle journal run one after another.</summary>
[CollectionDefinition("journal", DisableParallelization = true)]
public sealed class JournalCollection
{
}
