namespace Skedra.Desktop.Tests;

/// <summary>
/// Tests that change what the whole process shares (the native bridge and the credential bridges by class
/// name) and tests that start the real program on the one virtual screen join this collection, which runs alone after the others; every
/// other test builds its own engine host and game and runs beside the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessServices
{
    public const string Name = "process services";
}
