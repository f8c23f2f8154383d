using System.Collections;

namespace Skedra.Game.Online;

/// <summary>The transport under <see cref="GameServerApi"/>. It never retries; callers decide that.</summary>
public interface INetworkClient
{
    /// <summary>A routine that performs the transfer and then calls <paramref name="callback"/> once, on the main thread.</summary>
    IEnumerator Send(NetworkRequest request, Action<NetworkResponse?> callback);
}
