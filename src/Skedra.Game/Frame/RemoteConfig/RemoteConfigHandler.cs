using System.Collections;
using Skedra.Engine;

namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>
/// Supplies the configuration text during start-up. <see cref="LoadConfig"/> calls <see cref="Init"/>,
/// then checks once per frame (starting at once) until <see cref="IsLoaded"/> or until
/// <see cref="TIMEOUT"/> seconds of real time have passed.
/// </summary>
public abstract class RemoteConfigHandler : Component
{
    public const float TIMEOUT = 20f;

    public IEnumerator LoadConfig(Action<bool> configLoaded)
    {
        Init();
        float deadline = Time.RealTime + TIMEOUT;
        while (true)
        {
            if (IsLoaded())
            {
                OnConfigLoaded();
                configLoaded(true);
                yield break;
            }
            if (Time.RealTime > deadline)
            {
                OnTimeout();
                configLoaded(false);
                yield break;
            }
            yield return null;
        }
    }

    public virtual void Init()
    {
    }

    public virtual void OnConfigLoaded()
    {
    }

    public virtual void OnTimeout()
    {
    }

    public virtual bool IsLoaded() => false;
}
