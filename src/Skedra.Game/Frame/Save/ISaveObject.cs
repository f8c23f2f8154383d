namespace Skedra.Game.Frame.Save;

/// <summary>
/// A persistent record handed out by <see cref="SaveController"/>. Its public fields (and private
/// fields marked <see cref="SaveFieldAttribute"/>) are stored as JSON; properties are not.
/// </summary>
public interface ISaveObject
{
    /// <summary>Called just before the record is encoded, to copy live state into its fields.</summary>
    void Flush();
}
