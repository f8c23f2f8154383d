using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>A way to get an identity token for the game server's sign-in. Each call answers exactly once.</summary>
public interface ILoginProvider
{
    bool IsAvailable { get; }

    void Initialize();

    /// <summary>Asks nothing of the player; fails when no account can be used without asking.</summary>
    void TrySilentSignIn(Component? host, Action<PlatformSignInResult> callback);

    void SignInInteractively(Component? host, Action<PlatformSignInResult> callback);

    void SignOut(Component? host, Action<PlatformSignOutResult> callback);
}
