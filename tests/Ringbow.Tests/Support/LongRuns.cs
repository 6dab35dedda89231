namespace Ringbow.Tests.Support;

/// <summary>
/// Long physics-heavy runs go alone, after the parallel tests: the physics library numbers its bodies from
/// one counter for the whole process, and worlds stepping on other threads at the same time would change
/// those numbers, and with them the order the solver meets its contacts in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongRuns
{
    public const string Name = "long runs";
}
