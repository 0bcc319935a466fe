using System.Globalization;

namespace Game.Tools;

/// <summary>
/// Writes a level's author time into its level file's text, touching nothing else: the number of an
/// "authorTime" line already there is replaced, or a line is added under the level's name.
/// </summary>
public static class AuthorTimeText
{
    const string Key = "\"authorTime\"";

    /// <summary>The text with its author time set to <paramref name="hundredths"/> (seconds with two decimals).</summary>
    public static string With(string text, int hundredths)
    {
        string seconds = (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        int at = text.IndexOf(Key, StringComparison.Ordinal);
        if (at >= 0)
        {
            int from = text.IndexOf(':', at + Key.Length) + 1;
            while (from < text.Length && text[from] is ' ' or '\t') from++;
            int to = from;
            while (to < text.Length && (char.IsAsciiDigit(text[to]) || text[to] is '.' or '-' or '+' or 'e' or 'E')) to++;
            return string.Concat(text.AsSpan(0, from), seconds, text.AsSpan(to));
        }
        int name = text.IndexOf("\"name\"", StringComparison.Ordinal);
        if (name < 0) throw new FormatException("the level file has no \"name\" line to put the author time under");
        int lineStart = text.LastIndexOf('\n', name) + 1;
        int lineEnd = text.IndexOf('\n', name);
        if (lineEnd < 0) throw new FormatException("the level file's \"name\" line is its last");
        string indent = text[lineStart..name];
        string newline = lineEnd > 0 && text[lineEnd - 1] == '\r' ? "\r\n" : "\n";
        return text.Insert(lineEnd + 1, $"{indent}{Key}: {seconds},{newline}");
    }
}
