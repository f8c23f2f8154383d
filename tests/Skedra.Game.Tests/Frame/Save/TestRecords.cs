using Skedra.Game.Frame.Save;

namespace Skedra.Game.Tests.Frame.Save;

// Stands in for the game's level progress record; only its type name matters here.
public sealed class LevelSave : ISaveObject
{
    public int level = 1;
    public int attempts;

    public void Flush()
    {
    }
}

public enum TestColor
{
    Red = 0,
    Blue = 3,
}

public class TestPoint
{
    public int x;
    public int y;
}

public class TestRecordBase
{
    public int baseField = 7;
}

/// <summary>Exercises every rule of the record JSON form.</summary>
public sealed class RulesRecord : TestRecordBase, ISaveObject
{
    public bool flag = true;
    public string? name = "n";
    [SaveField]
    private float hidden = 0.25f;
    private int notStored = 5;
    [NonSerialized]
    public int skipped = 9;
    public readonly int fixedValue = 1;
    public static int shared = 2;
    public TestColor color = TestColor.Blue;
    public TestPoint point = new() { x = 1, y = 2 };
    public List<int> numbers = [4, 5];
    public long[] big = [long.MaxValue];
    public Dictionary<string, int> map = new() { ["k"] = 1 };

    public int Property { get; set; } = 11;

    public float Hidden => hidden;

    public int NotStored => notStored;

    public void SetHidden(float value) => hidden = value;

    public void Flush()
    {
    }
}

/// <summary>Copies a live value into its stored field only when flushed.</summary>
public sealed class FlushingRecord : ISaveObject
{
    public int stored;

    public int Live { get; set; }

    public int FlushCount { get; private set; }

    public void Flush()
    {
        stored = Live;
        FlushCount++;
    }
}
