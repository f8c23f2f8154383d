namespace Skedra.Tools.Fuzz;

/// <summary>
/// One entry point that reads outside data: the seed inputs its mutations start from, and the check
/// that runs it on one input, throws when a property does not hold and answers whether the input
/// was accepted (so a run shows that both paths were taken).
/// </summary>
public sealed record FuzzTarget(string Name, IReadOnlyList<byte[]> Seeds, Func<byte[], bool> Check);

/// <summary>A property that did not hold for an input.</summary>
public sealed class FuzzPropertyException(string message, Exception? inner = null) : Exception(message, inner);
