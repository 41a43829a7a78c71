namespace Game.Tests;

/// <summary>
/// Tests that read or change what the whole process shares (its collection counts and heap, its
/// environment variables), and the 0-B frame checks (what a type's first use allocates lands on
/// whichever thread meets it first): they run one at a time, after the others, with nothing beside them.
/// </summary>
[CollectionDefinition(nameof(ProcessWideCollection), DisableParallelization = true)]
public sealed class ProcessWideCollection;
