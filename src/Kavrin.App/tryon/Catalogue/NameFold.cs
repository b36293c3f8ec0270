namespace Module1;

/// <summary>
/// Folds text for the catalogue search: lower case, Latin accents taken off (é→e, ü→u, ø→o, ß→ss, æ→ae),
/// apostrophes dropped ("Kid's" is one word), and every run of other signs (spaces, '-', '/', '.') made
/// one space between words. The app runs with invariant globalization, where decomposing a string
/// changes nothing, so the Latin letters are folded by a table.
/// </summary>
public static class NameFold
{
    // U+00C0 to U+017F: the base letter, '*' where it becomes two letters, ' ' for a sign (× ÷)
    private const string Latin =
        "aaaaaa*ceeeeiiiidnooooo ouuuuy**aaaaaa*ceeeeiiiidnooooo ouuuuy*y" +
        "aaaaaaccccccccddddeeeeeeeeeegggggggghhhhiiiiiiiiii**jjkkkllllllllllnnnnnnnnnoooooo**rrrrrrssssssssttttttuuuuuuuuuuuuwwyyyzzzzzzs";

    private const char LatinFirst = '\u00C0';
    private const char LatinEnd = '\u0180';

    /// <summary>The most characters a fold of <paramref name="length"/> characters can make.</summary>
    public static int MaxLength(int length) => 2 * length;

    /// <summary>The folded text as a new string; for names, folded once.</summary>
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        Span<char> buffer = text.Length <= 128 ? stackalloc char[MaxLength(text.Length)] : new char[MaxLength(text.Length)];
        return new string(buffer[..Fold(text, buffer)]);
    }

    /// <summary>Folds <paramref name="text"/> into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and returns the length written.</summary>
    public static int Fold(ReadOnlySpan<char> text, Span<char> into)
    {
        var length = 0;
        var gap = false;
        foreach (var c in text)
        {
            if (c is '\'' or '\u2019' or '\u02BC' || c is >= '\u0300' and <= '\u036F')
            {
                // apostrophes join, combining accents of decomposed text fall away
                continue;
            }

            var (first, second) = Letters(c);
            if (!char.IsLetterOrDigit(first))
            {
                gap = true;
                continue;
            }

            if (gap && length > 0)
            {
                into[length++] = ' ';
            }

            gap = false;
            into[length++] = first;
            if (second != '\0')
            {
                into[length++] = second;
            }
        }

        return length;
    }

    // one or two lower-case letters for c; second is '\0' when there is one
    private static (char First, char Second) Letters(char c)
    {
        if (c < '\u0080')
        {
            return (c is >= 'A' and <= 'Z' ? (char)(c + ('a' - 'A')) : c, '\0');
        }

        if (c is >= LatinFirst and < LatinEnd)
        {
            var folded = Latin[c - LatinFirst];
            return folded != '*' ? (folded, '\0') : c switch
            {
                '\u00C6' or '\u00E6' => ('a', 'e'),
                '\u00DE' or '\u00FE' => ('t', 'h'),
                '\u0132' or '\u0133' => ('i', 'j'),
                '\u0152' or '\u0153' => ('o', 'e'),
                _ => ('s', 's'),
            };
        }

        return c switch
        {
            '\u0218' or '\u0219' => ('s', '\0'),
            '\u021A' or '\u021B' => ('t', '\0'),
            '\u1E9E' => ('s', 's'),
            _ => (char.ToLowerInvariant(c), '\0'),
        };
    }
}
