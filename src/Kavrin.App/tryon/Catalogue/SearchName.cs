namespace Module1;

/// <summary>A piece's name folded once for the search (see <see cref="NameFold"/>), with where its words start.</summary>
public sealed class SearchName
{
    private readonly string _folded;
    private readonly int[] _wordStarts;

    public SearchName(string? name)
    {
        _folded = NameFold.Fold(name);
        var starts = new List<int>();
        for (var i = 0; i < _folded.Length; i++)
        {
            if (i == 0 || _folded[i - 1] == ' ')
            {
                starts.Add(i);
            }
        }

        _wordStarts = [.. starts];
    }

    /// <summary>The folded name: its words joined by single spaces.</summary>
    public string Folded => _folded;

    /// <summary>Whether one of the words starts with <paramref name="word"/>, a folded word without spaces.</summary>
    public bool HasWordStartingWith(ReadOnlySpan<char> word)
    {
        // the word holds no space, so a match cannot run on into the next word
        foreach (var start in _wordStarts)
        {
            if (_folded.AsSpan(start).StartsWith(word, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
