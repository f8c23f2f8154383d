/*
 * Runs the gift code command in process and checks its exit code and printed text against a
 * temporary data directory. xUnit builds a new instance for each test case, so the cases do not
 * see each other's codes. Within one test the successive runs share the directory, which is how a
 * code created by one call is found by the next.
 */
using Skedra.Server.GiftCodes;

namespace Skedra.Server.Tests;

/// <summary>The operator's command against a server's data directory.</summary>
public sealed class GiftCodeCommandTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skedra-giftcmd-" + Guid.NewGuid().ToString("N"));

    async Task<(int Exit, string Output)> Run(params string[] args)
    {
        var output = new StringWriter();
        var exit = await GiftCodeCommand.RunAsync([.. args, "--Server:DataDirectory=" + dataDir], output);
        return (exit, output.ToString());
    }

    [Fact]
    public async Task Create_list_and_revoke()
    {
        var created = await Run("create", "--coins", "100", "--uses", "1000", "--expires", "2027-12-31", "--code", "winter-2027");
        // The expiry day counts in full: 2027-12-31 is kept as the midnight that ends it,
        // 2028-01-01 00:00:00Z.
        Assert.Equal((0, "created WINTER-2027 coins=100 uses=1000 expires=2028-01-01 00:00:00Z"), (created.Exit, created.Output.Trim()));
        var generated = await Run("create", "--coins", "5", "--uses", "1", "--expires", "2027-01-01");
        Assert.Matches(@"^created [A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4} coins=5", generated.Output);

        Assert.Equal(1, (await Run("create", "--coins", "1", "--uses", "1", "--expires", "2027-01-01", "--code", "WINTER-2027")).Exit);
        // Two separate runs: the exit code comes from the first and the text from the second, so
        // revoking an already revoked code must still print the same line.
        Assert.Equal((0, "revoked WINTER-2027"), ((await Run("revoke", "Winter-2027")).Exit, (await Run("revoke", "Winter-2027")).Output.Trim()));
        Assert.Equal(1, (await Run("revoke", "NOPE")).Exit);

        var list = (await Run("list")).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two codes were created, so one of the three lines is not a code. The refused duplicate
        // must not add a row.
        Assert.Equal(3, list.Length);
        Assert.Contains("WINTER-2027\t100\t1000\t1000\t2028-01-01 00:00:00Z\trevoked", list.Select(l => l.TrimEnd('\r')));
        Assert.Single(list, l => l.TrimEnd('\r').EndsWith("\tactive"));
    }

    [Theory]
    [InlineData("create", "--coins", "0", "--uses", "1", "--expires", "2027-01-01")]
    [InlineData("create", "--coins", "10", "--uses", "-1", "--expires", "2027-01-01")]
    [InlineData("create", "--coins", "10", "--uses", "1", "--expires", "next year")]
    [InlineData("create", "--coins", "ten", "--uses", "1", "--expires", "2027-01-01")]
    [InlineData("create", "--coins", "10", "--uses", "1")]
    [InlineData("delete", "X")]
    public async Task Bad_arguments_print_the_usage_and_exit_2(params string[] args)
    {
        var (exit, output) = await Run(args);
        Assert.Equal(2, exit);
        Assert.Contains("giftcode create --coins N", output);
    }

    public void Dispose()
    {
        // A missing directory raises DirectoryNotFoundException, which is an IOException, so a
        // case that wrote nothing still cleans up quietly.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
