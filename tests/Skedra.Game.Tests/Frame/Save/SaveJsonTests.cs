/*
 * Fixes the JSON text of save records by comparing whole strings, so a changed order, an added
 * space or an extra field fails. It calls SaveJson directly without files or static state, and so
 * needs no setup.
 */
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

public class SaveJsonTests
{
    [Fact]
    public void StoresFieldsInDeclarationOrderAndNothingElse()
    {
        string json = SaveJson.Serialize(new RulesRecord());

        // The base class field comes first and the enum is a number. Static, readonly,
        // NonSerialized and unmarked private fields are left out, as are the dictionary and the
        // properties.
        Assert.Equal(
            "{\"baseField\":7,\"flag\":true,\"name\":\"n\",\"hidden\":0.25,\"color\":3,\"point\":{\"x\":1,\"y\":2},\"numbers\":[4,5],\"big\":[9223372036854775807]}",
            json);
    }

    [Fact]
    public void MissingMembersKeepDefaultsAndPrivateStoredFieldsAreRead()
    {
        var record = SaveJson.Deserialize<RulesRecord>("{\"hidden\":1.5,\"numbers\":[9],\"unknown\":1}")!;

        Assert.Equal(1.5f, record.Hidden);
        // The stored list replaces the default 4 and 5 instead of being added to them.
        Assert.Equal([9], record.numbers);
        Assert.Equal(7, record.baseField);
        Assert.Equal("n", record.name);
        Assert.Equal(TestColor.Blue, record.color);
    }

    public static TheoryData<ISaveObject, string> SimpleRecords => new()
    {
        { new SimpleBoolSave { Value = true }, "{\"value\":true}" },
        { new SimpleIntSave { Value = 3 }, "{\"value\":3}" },
        { new SimpleFloatSave { Value = 0.5f }, "{\"value\":0.5}" },
        { new SimpleLongSave { Value = 42 }, "{\"value\":42}" },
        { new SimpleStringSave { Value = "abc" }, "{\"value\":\"abc\"}" },
    };

    [Theory]
    [MemberData(nameof(SimpleRecords))]
    public void SimpleRecordsHaveTheirOneMemberForm(ISaveObject record, string expected)
    {
        Assert.Equal(expected, SaveJson.Serialize(record));
        // Compares text after a round trip, which needs no equality on the record types.
        Assert.Equal(expected, SaveJson.Serialize(SaveJson.Deserialize(expected, record.GetType())!));
    }
}
