namespace Skedra.Game.Frame.RemoteConfig;

/// <summary>The scanner that cuts a configuration text into its sections (key → object text).</summary>
public static class RemoteConfigSections
{
    /// <summary>
    /// Finds, left to right, every quoted key followed by optional white space, a colon, optional
    /// white space and a brace-balanced object, and maps the key to the object's text. Scanning
    /// resumes after a matched object, so its members are not sections; a later key replaces an
    /// earlier one. The scan knows no JSON: values that are not objects are passed over, and an
    /// object inside an array that follows a quoted key is taken as a section too.
    /// </summary>
    public static Dictionary<string, string> Split(string text)
    {
        var sections = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '"' && TryMatchSection(text, i, out string key, out int objectStart, out int objectEnd))
            {
                sections[key] = text[objectStart..(objectEnd + 1)];
                i = objectEnd + 1;
            }
            else
            {
                i++;
            }
        }
        return sections;
    }

    private static bool TryMatchSection(string text, int quote, out string key, out int objectStart, out int objectEnd)
    {
        key = string.Empty;
        objectStart = objectEnd = -1;

        int closing = text.IndexOf('"', quote + 1);
        if (closing <= quote + 1)
        {
            return false; // no closing quote, or an empty key
        }

        int at = SkipWhiteSpace(text, closing + 1);
        if (at >= text.Length || text[at] != ':')
        {
            return false;
        }
        at = SkipWhiteSpace(text, at + 1);
        if (at >= text.Length || text[at] != '{')
        {
            return false;
        }

        int depth = 0;
        for (int j = at; j < text.Length; j++)
        {
            if (text[j] == '{')
            {
                depth++;
            }
            else if (text[j] == '}' && --depth == 0)
            {
                key = text[(quote + 1)..closing];
                objectStart = at;
                objectEnd = j;
                return true;
            }
        }
        return false; // the object never closes
    }

    private static int SkipWhiteSpace(string text, int at)
    {
        while (at < text.Length && char.IsWhiteSpace(text[at]))
        {
            at++;
        }
        return at;
    }
}
