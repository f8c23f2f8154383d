namespace Skedra.Game.Frame.Save;

/// <summary>
/// Hands out saved records by key, created fresh on first use. The save system plugs in here;
/// without one (in the tools) every record is fresh and never written.
/// </summary>
public interface IRecordSource
{
    T GetRecord<T>(string key) where T : class, ISaveObject, new();
}
