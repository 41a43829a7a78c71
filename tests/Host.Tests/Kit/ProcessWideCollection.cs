namespace Host.Tests;

/// <summary>
/// The 0-B allocation checks: they count this thread's allocations, and what a type's first use
/// allocates lands on whichever thread meets it first, so they run one at a time, after the others,
/// with nothing beside them.
/// </summary>
[CollectionDefinition(nameof(ProcessWideCollection), DisableParallelization = true)]
public sealed class ProcessWideCollection;
