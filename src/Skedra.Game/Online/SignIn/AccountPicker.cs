namespace Skedra.Game.Online;

/// <summary>Interactive sign-in through the <see cref="AccountPickerPage"/> window page.</summary>
public sealed class AccountPicker : IInteractiveSignIn
{
    public void Choose(IReadOnlyList<SignInAccount> knownAccounts, Action<AccountChoice> answer) => AccountPickerPage.Open(knownAccounts, answer);
}
