namespace Skedra.Game.Frame.Startup;

/// <summary>Stores the monetisation settings once consent is settled; the store set-up then follows from them.</summary>
public sealed class MonetizationSDKBehavior : SDKBehavior
{
    private static StartupState State => GameContext.Current.Startup;

    public MonetizationSettings settings = new();

    /// <summary>Called with the settings after they are stored; the store pages hook their manager here.</summary>
    public static event Action<MonetizationSettings>? StoreManagerInit { add => State.StoreManagerInit += value; remove => State.StoreManagerInit -= value; }

    public override void OnUserConsentReceived()
    {
        Monetization.Init(settings);
        State.StoreManagerInit?.Invoke(settings);
    }
}
