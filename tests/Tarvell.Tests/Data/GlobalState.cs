namespace Tarvell.Tests.Data;

/// <summary>Tests that change Globals / UIGlobals / AppSettings.Current run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalState
{
    public const string Name = "Global state";
}
