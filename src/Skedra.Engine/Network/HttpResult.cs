namespace Skedra.Engine;

public enum HttpResult
{
    InProgress,
    /// <summary>A response arrived with a status below 400.</summary>
    Success,
    /// <summary>No response: unreachable host, refused connection, time-out, abort or a bad request.</summary>
    ConnectionError,
    /// <summary>A response arrived with a status of 400 or more.</summary>
    ProtocolError,
}
