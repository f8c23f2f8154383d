/*
 * Build lays out one page with a title, a description, a button and a status label, then wires the
 * button to a provider. A click puts the opening text in the status label and starts the sign-in;
 * the callback turns the result into text through Describe and overwrites it. One provider,
 * created while the page is built, serves every click.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Online;

namespace Skedra.Desktop;

/// <summary>
/// "signin": a look at the desktop sign-in on its own. Its button runs an interactive sign-in through the
/// configured sign-in class (the account picker) and shows what came back.
/// </summary>
internal static class SignInScene
{
    public const string Name = "signin";

    public static void Build(Scene scene)
    {
        // Added only when no event system is current, so building into a scene that has one does
        // not create a second.
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = UiFactory.PageObject(new SceneObject("[Sign In Check]").Transform, "Page", 10);
        root.AddComponent<Skedra.Engine.UI.GraphicRaycaster>();
        UiFactory.RectOf(root).Stretch();
        UiFactory.Gradient(root, "Sky", UiFactory.SkyTop, UiFactory.SkyBottom);
        var title = UiFactory.Title(root, "Title", ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginTitle), 110f);
        UiFactory.Place(title.SceneObject, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1000f, 160f));
        var description = UiFactory.Label(root, "Description", ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginDescription), 44f, Color.White);
        UiFactory.Place(description.SceneObject, new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(900f, 120f));
        var status = UiFactory.Label(root, "Status", "", 42f, Color.White, bold: true);
        // The label shows a display name or error message from outside, so any markup in it must
        // appear as plain characters.
        status.RichText = false;
        UiFactory.Place(status.SceneObject, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(940f, 200f));
        var button = UiFactory.PillButton(root, "Sign-In", ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginButton), UiFactory.Green, new Vector2(700f, 150f), out _);
        UiFactory.Place(button.SceneObject, new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(700f, 150f));

        Platform.DesktopOnline.EnsureEmbeddedServer();
        var provider = new GoogleLoginProvider(GoogleSdkLocalConfig.Load());
        button.OnClick.Add(() =>
        {
            AudioManager.PlayClip(OnlineAudioType.CommonClick);
            status.Value = ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginStatusOpening);
            // The opening text is set before this call, so a callback that runs at once still
            // leaves its result showing.
            provider.SignInInteractively(null, result => status.Value = Describe(result));
        });
    }

    private static string Describe(PlatformSignInResult result)
    {
        // Shows only the token's length, which proves one arrived without putting the credential
        // on screen.
        if (result.Success)
            return $"{ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginStatusSuccess)}\n{result.DisplayName} (ID token of {result.IdToken.Length} characters)";
        if (result.UserCancelled) return ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginStatusCanceled);
        return ConfigCtrl.GetStringByKey(CustomLanguageKey.GoogleLoginStatusFailed) + "\n" + result.ErrorMessage;
    }
}
