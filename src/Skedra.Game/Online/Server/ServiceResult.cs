namespace Skedra.Game.Online;

/// <summary>The outcome of one server operation, handed to its callback exactly once.</summary>
public sealed class ServiceResult<T>
{
    private ServiceResult(bool success, long statusCode, string errorMessage, string rawBody, T? data)
    {
        Success = success;
        StatusCode = statusCode;
        ErrorMessage = errorMessage;
        RawBody = rawBody;
        Data = data;
    }

    public bool Success { get; }

    public long StatusCode { get; }

    public string ErrorMessage { get; }

    /// <summary>The response body exactly as received.</summary>
    public string RawBody { get; }

    /// <summary>The envelope's "data"; may be default even on success.</summary>
    public T? Data { get; }

    public static ServiceResult<T> Ok(T? data, long statusCode, string rawBody) => new(true, statusCode, "", rawBody ?? "", data);

    public static ServiceResult<T> Fail(string errorMessage, long statusCode, string rawBody) =>
        new(false, statusCode, errorMessage ?? "", rawBody ?? "", default);

    /// <summary>The same result carrying other data (the normalised legal bundle).</summary>
    internal ServiceResult<T> WithData(T? data) => new(Success, StatusCode, ErrorMessage, RawBody, data);
}
