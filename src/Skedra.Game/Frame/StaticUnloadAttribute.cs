namespace Skedra.Game.Frame;

/// <summary>
/// Marks a static entry point whose state lives in the <see cref="GameContext"/>; its static
/// <c>UnloadStatic()</c> returns that part of the current game to its start. A restart does not call them
/// one by one: it starts a new context (<see cref="StaticModules.UnloadAll"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StaticUnloadAttribute : Attribute
{
}
