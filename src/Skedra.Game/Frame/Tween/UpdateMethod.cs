namespace Skedra.Game.Frame.Tweening;

/// <summary>The update phase that runs a case; the value is also the index of its holder.</summary>
public enum UpdateMethod
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}
