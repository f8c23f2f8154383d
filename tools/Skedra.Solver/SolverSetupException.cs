namespace Skedra.Solver;

/// <summary>A level the solver cannot take on (a figure missing, a board or block count beyond its limits).</summary>
public sealed class SolverSetupException(string message) : Exception(message);
