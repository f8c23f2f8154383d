namespace Skedra.Game.Frame.Save;

/// <summary>A save file that decodes but whose payload does not match the checksum written with it.</summary>
public sealed class SaveChecksumException : IOException
{
    public SaveChecksumException()
        : base("its checksum does not match its content (a byte of it was changed or damaged)")
    {
    }
}
