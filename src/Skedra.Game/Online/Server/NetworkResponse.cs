namespace Skedra.Game.Online;

/// <summary>What a transfer came back with.</summary>
public sealed class NetworkResponse
{
    /// <summary>True only when the transfer completed with a 2xx status.</summary>
    public bool Success { get; init; }

    /// <summary>HTTP status; 0 when no response arrived.</summary>
    public long StatusCode { get; init; }

    public string Body { get; init; } = "";

    /// <summary>Transport or HTTP error text; empty on success.</summary>
    public string ErrorMessage { get; init; } = "";
}
