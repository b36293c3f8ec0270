namespace Kavrin.Engine.Storage;

/// <summary>
/// The UTF-8 byte-order mark some editors put at the start of a text file. The JSON reader takes it for a
/// stray character, so the files the app reads skip it first: a file saved by such an editor is read, not
/// taken for damage.
/// </summary>
public static class ByteOrderMark
{
    /// <summary>EF BB BF.</summary>
    public static ReadOnlySpan<byte> Utf8 => [0xEF, 0xBB, 0xBF];

    /// <summary><paramref name="bytes"/> without the mark at its start, when it has one.</summary>
    public static ReadOnlyMemory<byte> Skip(ReadOnlyMemory<byte> bytes) => bytes.Span.StartsWith(Utf8) ? bytes[Utf8.Length..] : bytes;
}
