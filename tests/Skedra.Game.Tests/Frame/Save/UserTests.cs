using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class UserTests : IDisposable
{
    private sealed class MemoryStore : IUserIdStore
    {
        public Dictionary<string, string> Values { get; } = [];

        public int Flushes { get; private set; }

        public string? GetString(string key) => Values.GetValueOrDefault(key);

        public void SetString(string key, string value) => Values[key] = value;

        public void Flush() => Flushes++;
    }

    public UserTests() => User.UnloadStatic();

    public void Dispose() => User.UnloadStatic();

    [Fact]
    public void TheLocalIdIsCreatedOnceStoredAndFlushedAndReadBackLater()
    {
        var store = new MemoryStore();
        User.Store = store;

        string id = User.LocalId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, store.Values[User.LocalIdKey]);
        Assert.Equal(1, store.Flushes);
        Assert.Equal(id, User.LocalId);

        User.UnloadStatic();
        User.Store = store;
        Assert.Equal(id, User.LocalId);
        Assert.Equal(1, store.Flushes);
    }

    [Theory]
    [InlineData("  player-7 ", "player-7", true)]
    [InlineData("   ", null, false)]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    public void ACustomIdIsTrimmedAndReplacesTheLocalIdWhenPresent(string? given, string? stored, bool has)
    {
        User.Store = new MemoryStore();
        User.SetCustomId(given);

        Assert.Equal(stored, User.CustomId);
        Assert.Equal(has, User.HasCustomId);
        Assert.Equal(has ? stored : User.LocalId, User.GetId());
    }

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
