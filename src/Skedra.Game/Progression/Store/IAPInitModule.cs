using System.Text.Json;
using System.Text.Json.Serialization;
using Skedra.Engine;
using Skedra.Game.Content;
using Skedra.Game.Frame.Startup;

namespace Skedra.Game.Progression.Store;

/// <summary>Starts the purchase layer with the store's products (content/iap-settings.json). Unreadable settings are logged; the store then has no such products.</summary>
[RegisterModule(NAME, core: false, order: 0)]
public sealed class IAPInitModule : InitModule
{
    public const string NAME = "IAP";
    public const string FILE_NAME = "iap-settings.json";

    private static readonly JsonSerializerOptions options = new() { Converters = { new JsonStringEnumConverter() }, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>Name of the settings file in content.</summary>
    public string? iapSettings = FILE_NAME;

    public override void CreateComponent() => IAPManager.Init(Read(iapSettings));

    public override string ModuleName => NAME;

    public static IAPSettings? Read(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        try
        {
            return JsonSerializer.Deserialize<IAPSettings>(File.ReadAllText(ContentPaths.File(fileName)), options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"[Init]: {NAME}: {fileName} cannot be read: {e.Message}");
            return null;
        }
    }
}
