namespace Module1;

/// <summary>
/// What is typed in the catalogue's search field, folded as names are: a name matches when every word of
/// the query starts one of the name's words. A query without words (empty, spaces, signs only) matches every
/// name. Setting a new text reuses the query's buffers, so typing allocates nothing once they are big enough.
/// </summary>
public sealed class SearchQuery
{
    private readonly List<(int Start, int Length)> _words = [];
    private char[] _folded = new char[64];

    /// <summary>The text as typed.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The query has no word, so it keeps every name.</summary>
    public bool IsEmpty => _words.Count == 0;

    public void Set(string? text)
    {
        Text = text ?? "";
        var needed = NameFold.MaxLength(Text.Length);
        if (_folded.Length < needed)
        {
            _folded = new char[Math.Max(needed, 2 * _folded.Length)];
        }

        var length = NameFold.Fold(Text, _folded);
        _words.Clear();
        var start = 0;
        for (var i = 0; i <= length; i++)
        {
            if (i == length || _folded[i] == ' ')
            {
                if (i > start)
                {
                    _words.Add((start, i - start));
                }

                start = i + 1;
            }
        }
    }

    public bool Matches(SearchName name)
    {
        foreach (var (start, length) in _words)
        {
            if (!name.HasWordStartingWith(_folded.AsSpan(start, length)))
            {
                return false;
            }
        }

        return true;
    }
}
