namespace Skedra.Engine;

/// <summary>
/// Network services (of the process, or of a flow that chose its own): the reachability flag the platform
/// keeps up to date, and the HTTP client game code sends through (tests may swap in their own).
/// </summary>
public static class Network
{
    private sealed class Services
    {
        public int Reachability = (int)NetworkReachability.ViaLocalArea;
        public IHttpClient? Http;
    }

    private static readonly FlowLocal<Services> services = new(() => new Services());

    private static ref int reachability => ref services.Value.Reachability;
    private static IHttpClient? http { get => services.Value.Http; set => services.Value.Http = value; }

    /// <summary>Set by the desktop; reachable over the local network unless told otherwise.</summary>
    public static NetworkReachability Reachability
    {
        get => (NetworkReachability)Volatile.Read(ref reachability);
        set => Volatile.Write(ref reachability, (int)value);
    }

    /// <summary>The client used by game code; a <see cref="SystemHttpClient"/> unless replaced.</summary>
    public static IHttpClient Http
    {
        get => http ??= new SystemHttpClient();
        set => http = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to a reachable network and the default client (tests).</summary>
    public static void Reset()
    {
        services.Set(new Services());
    }
}
