namespace Skedra.Game.Frame;

/// <summary>Marks a class with process-wide state and a static <c>UnloadStatic()</c> that returns it to its start.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StaticUnloadAttribute : Attribute
{
}
