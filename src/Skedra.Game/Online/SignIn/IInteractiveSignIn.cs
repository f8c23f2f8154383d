namespace Skedra.Game.Online;

/// <summary>An account the desktop sign-in knows: its subject (the account name) and the name shown for it.</summary>
public sealed record SignInAccount(string Subject, string DisplayName);

public enum AccountChoiceKind
{
    Account,
    Cancelled,
    Failed,
}

/// <summary>What the player did in the account picker: picked or added an account, cancelled, or it failed.</summary>
public sealed record AccountChoice(AccountChoiceKind Kind, SignInAccount? Account = null, string ErrorMessage = "")
{
    public static AccountChoice Pick(SignInAccount account) => new(AccountChoiceKind.Account, account);
    public static readonly AccountChoice Cancel = new(AccountChoiceKind.Cancelled);
    public static AccountChoice Fail(string message) => new(AccountChoiceKind.Failed, ErrorMessage: message);
}

/// <summary>Asks the player which account to sign in with. Answers exactly once per call, on the main thread.</summary>
public interface IInteractiveSignIn
{
    void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer);
}
