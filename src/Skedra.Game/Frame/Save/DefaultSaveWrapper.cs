namespace Skedra.Game.Frame.Save;

/// <summary>The file backend: the save is a file of the persistent data directory.</summary>
public sealed class DefaultSaveWrapper : BaseSaveWrapper
{
    public override GlobalSave Load(string fileName) => Serializer.Deserialize<GlobalSave>(fileName, logIfFileNotExists: false);

    // A write killed before its rename leaves only its temporary file; the real file is intact.
    public override void DiscardInterruptedWrite(string fileName) => Serializer.DeleteInterruptedWrites(fileName);

    public override void Write(byte[] encoded, string fileName) =>
        Serializer.WriteSaveWithBackup(encoded, Serializer.PathInDataDirectory(fileName));

    public override void Delete(string fileName) => Serializer.DeleteSaveAtPDP(fileName);

    public override bool UseThreads() => true;
}
