namespace Skedra.Game.Frame.Save;

/// <summary>The backend for builds without a file system: every run starts empty and nothing is kept.</summary>
public sealed class NoFileSaveWrapper : BaseSaveWrapper
{
    public override GlobalSave Load(string fileName) => new();

    public override byte[] Encode(GlobalSave globalSave) => [];

    public override void Write(byte[] encoded, string fileName)
    {
    }

    public override void Delete(string fileName)
    {
    }
}
