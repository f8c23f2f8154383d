namespace Skedra.Game.Frame.Save;

/// <summary>Marks a private field of a save record as stored.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveFieldAttribute : Attribute
{
}
