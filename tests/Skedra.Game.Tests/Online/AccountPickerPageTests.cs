/*
 * Drives the account picker with simulated pointer and keyboard input and checks what it answers.
 * Open hands the page the shared answers list's Add as its callback, so the list shows both which
 * choice was made and how often. Tap then reads a target's on-screen rectangle, so the page must
 * have been stepped through Open's frames first.
 */
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

[Collection(ProcessServices.Name)]
public class AccountPickerPageTests : IDisposable
{
    private readonly OnlineFixture fixture = new();
    private readonly List<AccountChoice> answers = new();

    public void Dispose() => fixture.Dispose();

    private AccountPickerPage Open(params string[] names)
    {
        // Ids are the lower-cased names: "Bo" gets id "bo", which lets a test tell the two fields
        // apart.
        var page = AccountPickerPage.Open(names.Select(n => new SignInAccount(n.ToLowerInvariant(), n)).ToArray(), answers.Add);
        fixture.Host.Frames(2);
        return page;
    }

    private void Tap(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        fixture.Host.Input.MovePointer(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        fixture.Host.Input.Press();
        // Press and release each get their own frame, so the tap spans two input states.
        fixture.Host.Frame(0.02f);
        fixture.Host.Input.Release();
        fixture.Host.Frame(0.02f);
    }

    private static SceneObject Named(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    [Fact]
    public void TappingAKnownAccountAnswersWithItAndCloses()
    {
        var page = Open("Ann", "Bo");
        Assert.Equal(["B", "Bo"], Named("Account-2").GetComponentsInChildren<Text>().Select(t => t.Value));
        Tap(Named("Account-2"));
        Assert.Equal([AccountChoice.Pick(new SignInAccount("bo", "Bo"))], answers);
        Assert.True(page.IsDestroyed);
    }

    [Fact]
    public void TypedNameIsTrimmedAndAnEmptyOneIsRefusedWithAHint()
    {
        var page = Open();
        Tap(Named("Add-Account"));
        Assert.Empty(answers);
        Assert.Equal(AccountPickerPage.EmptyNameText, page.HintText);

        Tap(Named("Add-Account-Name"));
        fixture.Host.Input.TypeText("  Cleo  ");
        fixture.Host.Frame(0.02f);
        Tap(Named("Add-Account"));
        // A typed name becomes both id and display name with its case kept.
        Assert.Equal([AccountChoice.Pick(new SignInAccount("Cleo", "Cleo"))], answers);
    }

    [Fact]
    public void CancelAndATornDownPageEachAnswerOnce()
    {
        Open("Ann");
        Tap(Named("Cancel"));
        fixture.Host.Frames(2);
        Assert.Equal([AccountChoice.Cancel], answers);

        var second = Open();
        // Tearing the page down without a choice counts as a cancel.
        SceneObject.Destroy(second.SceneObject);
        fixture.Host.Frames(2);
        Assert.Equal([AccountChoice.Cancel, AccountChoice.Cancel], answers);
    }
}
