using Skedra.Engine;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>Reads a configuration text from a file named on the command line.</summary>
public static class RemoteConfigFile
{
    /// <summary>Far above any real configuration; a larger file is refused rather than read into memory.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The file's text, or null (with the reason logged) when it cannot be used.</summary>
    public static string? TryRead(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"[Remote Config] The remote config file \"{path}\" does not exist.");
                return null;
            }
            if (info.Length > MaxBytes)
            {
                Log.Error($"[Remote Config] The remote config file \"{path}\" is larger than {MaxBytes} bytes.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Remote Config] The remote config file \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }
}
