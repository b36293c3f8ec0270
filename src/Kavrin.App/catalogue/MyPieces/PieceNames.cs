using System.Text;

namespace Kavrin.App.MyPieces;

/// <summary>The name a piece shows: taken from its file's name and tidied, or typed by the user; never part of a path.</summary>
public static class PieceNames
{
    public const string Fallback = "My piece";

    /// <summary>"old_arm-chair (2).glb" reads "old arm chair (2)".</summary>
    public static string FromFile(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        return Clean(stem.Replace('_', ' ').Replace('-', ' '));
    }

    /// <summary>Tabs and line breaks read as spaces, other control characters dropped, runs of spaces made one, cut to the longest name shown; empty gives the fallback.</summary>
    public static string Clean(string? name)
    {
        var text = new StringBuilder();
        foreach (var rune in (name ?? "").EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                if (text.Length > 0 && text[^1] != ' ')
                {
                    text.Append(' ');
                }

                continue;
            }

            if (Rune.IsControl(rune) || rune.Value is 0xFFFD)
            {
                continue;
            }

            if (text.Length + rune.Utf16SequenceLength > OwnPieceShelf.MaxNameLength)
            {
                break;
            }

            text.Append(rune.ToString());
        }

        var cleaned = text.ToString().Trim();
        return cleaned.Length == 0 ? Fallback : cleaned;
    }
}
