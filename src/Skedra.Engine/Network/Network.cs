namespace Skedra.Engine;

/// <summary>
/// Network services of the process: the reachability flag the platform keeps up to date, and the HTTP
/// client game code sends through (tests may swap in their own).
/// </summary>
public static class Network
{
    private static int reachability = (int)NetworkReachability.ViaLocalArea;
    private static IHttpClient? http;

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
        Reachability = NetworkReachability.ViaLocalArea;
        http = null;
    }
}
