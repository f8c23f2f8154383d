using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.Startup;

/// <summary>Checks that the internet is really there: a HEAD request to a probe address that must answer 200.</summary>
public sealed class NetworkConnection(string probeAddress)
{
    public const float TimeoutSeconds = 5f;
    public const float NoReachabilityDelaySeconds = 0.5f;

    public string ProbeAddress { get; } = probeAddress;

    /// <summary>A routine that reports the outcome to <paramref name="result"/> exactly once.</summary>
    public IEnumerator CheckConnection(Action<bool> result)
    {
        if (Network.Reachability == NetworkReachability.NotReachable)
        {
            yield return new WaitForRealSeconds(NoReachabilityDelaySeconds);
            result(false);
            yield break;
        }

        HttpOperation operation;
        try
        {
            operation = Network.Http.Head(ProbeAddress, TimeoutSeconds);
        }
        catch (Exception e)
        {
            Log.Warning($"NetworkConnection: probe could not be sent. address={ProbeAddress} error={e.Message}");
            result(false);
            yield break;
        }
        yield return operation;
        result(operation.Result == HttpResult.Success && operation.StatusCode == 200);
    }
}
