/*
 * Turns parsed JSON elements into C# values and throws LevelFormatException, carrying the caller's
 * path, when the kind or range is wrong. The readers test ValueKind before extracting, since
 * JsonElement getters throw their own exception, without that path, on a wrong kind. Callers build
 * the path with Join as they descend, and Describe words what was found instead.
 */
using System.Text.Json;

namespace Skedra.Game.Board;

/// <summary>Typed reads of JSON values that name the offending path when the value has the wrong shape.</summary>
internal static class JsonValues
{
    public static int Int(JsonElement value, string path)
    {
        // Fractions and values beyond 32 bits fail TryGetInt32, so 1.5 and 3000000000 are
        // rejected, not rounded or wrapped.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
        {
            throw new LevelFormatException(path, $"expected an integer, found {Describe(value)}");
        }

        return result;
    }

    public static float Float(JsonElement value, string path)
    {
        // The range is tested as a double, before narrowing: 1e39 is finite here but would become
        // infinity as a float.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double result)
            || !double.IsFinite(result) || Math.Abs(result) > float.MaxValue)
        {
            throw new LevelFormatException(path, $"expected a number, found {Describe(value)}");
        }

        return (float)result;
    }

    public static bool Bool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new LevelFormatException(path, $"expected true or false, found {Describe(value)}"),
    };

    public static string? NullableString(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new LevelFormatException(path, $"expected a string, found {Describe(value)}"),
    };

    public static string String(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new LevelFormatException(path, $"expected a string, found {Describe(value)}");

    /// <summary>An enumeration member by integer value or by name; anything undefined is rejected.</summary>
    public static T Enum<T>(JsonElement value, string path) where T : struct, System.Enum
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            int number = Int(value, path);
            // Unboxing an int straight to T works only for enums whose underlying type is int;
            // another one would throw InvalidCastException here.
            var member = (T)(object)number;
            if (!System.Enum.IsDefined(member))
            {
                throw new LevelFormatException(path, $"unknown {typeof(T).Name} value {number}");
            }

            return member;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            // Enum.TryParse also accepts digits in a string, so "2" is refused first; numbers must
            // come as JSON numbers. It also combines comma-separated names, and IsDefined then
            // rejects a result that is no declared member. Case must match.
            if (!int.TryParse(name, out _) && System.Enum.TryParse(name, ignoreCase: false, out T member)
                && System.Enum.IsDefined(member))
            {
                return member;
            }

            throw new LevelFormatException(path, $"unknown {typeof(T).Name} value \"{name}\"");
        }

        throw new LevelFormatException(path, $"expected a {typeof(T).Name} value, found {Describe(value)}");
    }

    public static void ExpectObject(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFormatException(path, $"expected an object, found {Describe(value)}");
        }
    }

    public static void ExpectArray(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new LevelFormatException(path, $"expected an array, found {Describe(value)}");
        }
    }

    /// <summary>
    /// An empty path stands for the root, so Join("", "a") gives "a" without a leading dot, and
    /// Join("a", "b") gives "a.b".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : $"{path}.{key}";

    /// <summary>
    /// Numbers are quoted by their raw text, so the message shows them as written in the JSON, even
    /// when they don't fit the target type.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Truncate(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => value.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages short: 40 characters pass unchanged, while 41 become the first 40 plus three
    /// dots.
    /// </summary>
    private static string Truncate(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
