using System.Text.Json;

namespace Skedra.Server.Api;

/// <summary>
/// Reads a JSON request body with the exact snake_case names. A body that is not JSON, or not an object,
/// gives null, which the endpoints answer with an "invalid_request" envelope rather than a bare 400.
/// </summary>
public static class JsonBody
{
    public static async Task<T?> ReadAsync<T>(HttpRequest request) where T : class
    {
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(request.Body, ApiEnvelope.Json, request.HttpContext.RequestAborted);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
