using Skedra.Engine;
namespace Skedra.Game.Frame.Save;

/// <summary>
/// Where the save lives. Encoding is split from writing so that the main thread can take a
/// snapshot of the bytes and a worker can write them while records keep changing.
/// </summary>
public abstract class BaseSaveWrapper
{
    /// <summary>The current game's backend: the file backend unless a host chose another.</summary>
    public static BaseSaveWrapper ActiveWrapper
    {
        get => GameContext.Current.Save.ActiveWrapper;
        set => GameContext.Current.Save.ActiveWrapper = value;
    }

    public abstract GlobalSave Load(string fileName);

    /// <summary>Encodes the save as it stands now (called on the main thread).</summary>
    public virtual byte[] Encode(GlobalSave globalSave) => Serializer.Encode(globalSave);

    /// <summary>Writes an encoded save; throws when the write fails.</summary>
    public abstract void Write(byte[] encoded, string fileName);

    /// <summary>Encodes and writes on the calling thread; false (and logged) on failure.</summary>
    public bool Save(GlobalSave globalSave, string fileName)
    {
        try
        {
            Write(Encode(globalSave), fileName);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[Save Controller]: Could not write \"{fileName}\": {e.Message}");
            return false;
        }
    }

    public abstract void Delete(string fileName);

    /// <summary>Tidies what a write cut off by a crash may have left; called once before the first load.</summary>
    public virtual void DiscardInterruptedWrite(string fileName)
    {
    }

    public virtual bool UseThreads() => false;

    internal static void ResetForTests() => GameContext.Current.Save.ActiveWrapper = new DefaultSaveWrapper();
}
