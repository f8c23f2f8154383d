/*
 * Checks how a player's identity is made, replaced and digested. User and Storage are static, so
 * the constructor and Dispose both unload User, and Storage must point at the test's own folder
 * before an id is read.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class UserTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "skedra-user-" + Guid.NewGuid().ToString("N"));

    public UserTests()
    {
        Storage.Init(directory);
        User.UnloadStatic();
    }

    public void Dispose()
    {
        User.UnloadStatic();
        Storage.Reset();
        // The constructor only names the folder, so a test that writes nothing may leave nothing
        // to delete.
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void TheLocalIdIsCreatedOnceAndWrittenToThePreferencesFileAtOnce()
    {
        string id = User.LocalId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, User.LocalId);

        // A new run reads the preferences file again and finds the same id.
        Preferences.Reset();
        // Both caches have to be dropped, or the id would come from memory and prove nothing about
        // the file.
        User.UnloadStatic();
        Assert.Equal(id, Preferences.GetString(User.LocalIdKey));
        Assert.Equal(id, User.LocalId);
    }

    [Theory]
    [InlineData("  player-7 ", "player-7", true)]
    [InlineData("   ", null, false)]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    public void ACustomIdIsTrimmedAndReplacesTheLocalIdWhenPresent(string? given, string? stored, bool has)
    {
        User.SetCustomId(given);

        Assert.Equal(stored, User.CustomId);
        Assert.Equal(has, User.HasCustomId);
        Assert.Equal(has ? stored : User.LocalId, User.GetId());
    }

    /// <summary>
    /// Using "abc" as the id lets one known digest check both forms: its bytes ba 78 16 bf become
    /// the guid's first field bf1678ba, and only 16 of the 32 bytes are used.
    /// </summary>
    [Fact]
    public void DigestsFollowTheIdentity()
    {
        // The SHA-256 of "abc" from the published test vectors.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", User.Sha256Hex("abc"));
        Assert.Equal(User.Sha256Hex(""), User.Sha256Hex(null));

        User.SetCustomId("abc");
        Assert.Equal(User.Sha256Hex("abc"), User.GetIdSha256Hex());
        // First field 4 bytes little-endian, then two 2-byte fields little-endian, then 8 bytes as they are.
        Assert.Equal(Guid.Parse("bf1678ba-018f-eacf-4141-40de5dae2223"), User.GetIdAsGuidFromSha256());
    }
}
