namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>The scanner that cuts a configuration text into its sections (key → object text).</summary>
public static class RemoteConfigSections
{
    /// <summary>
    /// Finds, left to right, every quoted key followed by optional white space, a colon, optional
    /// white space and a brace-balanced object, and maps the key to the object's text. Scanning
    /// resumes after a matched object, so its members are not sections. The scan knows no JSON:
    /// values that are not objects are passed over, and an object inside an array that follows a
    /// quoted key is taken as a section too.
    /// <para>
    /// The text must be one object whose braces balance; otherwise it cannot be split and the whole
    /// text is refused with the reason. A key found twice is refused as well (neither is used).
    /// Braces are matched in one pass beforehand, so the scan is linear in the text's length.
    /// </para>
    /// </summary>
    public static RemoteConfigSplit Split(string text)
    {
        var sections = new Dictionary<string, string>(StringComparer.Ordinal);
        var duplicates = new SortedSet<string>(StringComparer.Ordinal);
        long steps = 0;
        if (MatchBraces(text, ref steps, out int[] closing) is { } problem)
        {
            return new RemoteConfigSplit(sections, problem, [], steps);
        }

        int i = 0;
        while (i < text.Length)
        {
            steps++;
            if (text[i] == '"' && TryMatchSection(text, i, closing, ref steps, out string key, out int objectStart, out int objectEnd))
            {
                if (!sections.TryAdd(key, text[objectStart..(objectEnd + 1)]))
                {
                    duplicates.Add(key);
                }
                i = objectEnd + 1;
            }
            else
            {
                i++;
            }
        }
        foreach (string key in duplicates)
        {
            sections.Remove(key);
        }
        return new RemoteConfigSplit(sections, null, [.. duplicates], steps);
    }

    /// <summary>
    /// For every opening brace, the index of the brace that balances it; the reason when the text is
    /// not one balanced object.
    /// </summary>
    private static string? MatchBraces(string text, ref long steps, out int[] closing)
    {
        closing = new int[text.Length];
        var open = new Stack<int>();
        int first = SkipWhiteSpace(text, 0, ref steps);
        if (first >= text.Length || text[first] != '{')
        {
            return first >= text.Length ? "the text is blank" : $"the text does not start with an object (found '{Shown(text[first])}' at character {first})";
        }

        for (int j = first; j < text.Length; j++)
        {
            steps++;
            if (text[j] == '{')
            {
                open.Push(j);
            }
            else if (text[j] == '}')
            {
                // The stack is never empty here: the text ends at the brace that closes the first one.
                closing[open.Pop()] = j;
                if (open.Count == 0)
                {
                    int after = SkipWhiteSpace(text, j + 1, ref steps);
                    if (after < text.Length)
                    {
                        return $"text follows the configuration's closing brace (character {after})";
                    }
                }
            }
        }
        return open.Count == 0 ? null : $"the object opened at character {open.Peek()} never closes";
    }

    private static bool TryMatchSection(string text, int quote, int[] closing, ref long steps, out string key, out int objectStart, out int objectEnd)
    {
        key = string.Empty;
        objectStart = objectEnd = -1;

        int closingQuote = text.IndexOf('"', quote + 1);
        steps += (closingQuote < 0 ? text.Length : closingQuote) - quote;
        if (closingQuote <= quote + 1)
        {
            return false; // no closing quote, or an empty key
        }

        int at = SkipWhiteSpace(text, closingQuote + 1, ref steps);
        if (at >= text.Length || text[at] != ':')
        {
            return false;
        }
        at = SkipWhiteSpace(text, at + 1, ref steps);
        if (at >= text.Length || text[at] != '{')
        {
            return false;
        }

        key = text[(quote + 1)..closingQuote];
        objectStart = at;
        objectEnd = closing[at];
        return true;
    }

    private static int SkipWhiteSpace(string text, int at, ref long steps)
    {
        while (at < text.Length && char.IsWhiteSpace(text[at]))
        {
            at++;
            steps++;
        }
        return at;
    }

    private static string Shown(char c) => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:X4}" : c.ToString();
}

/// <summary>
/// The sections of a configuration text, or why it could not be split. <see cref="Steps"/> counts the
/// characters the scan looked at (a measure of its work, at most a small multiple of the length).
/// </summary>
public sealed record RemoteConfigSplit(
    IReadOnlyDictionary<string, string> Sections,
    string? Error,
    IReadOnlyList<string> DuplicateKeys,
    long Steps)
{
    public bool Succeeded => Error is null;
}
