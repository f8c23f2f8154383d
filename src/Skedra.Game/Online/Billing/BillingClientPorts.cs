using Skedra.Game.Frame;

namespace Skedra.Game.Online;

/// <summary>The platform's billing client; the desktop sets its own at start. None: the store cannot be reached.</summary>
[StaticUnload]
public static class BillingClientPorts
{
    private static volatile IBillingClientPort? current;

    public static IBillingClientPort? Current
    {
        get => current;
        set => current = value;
    }

    public static void UnloadStatic() => current = null;
}
