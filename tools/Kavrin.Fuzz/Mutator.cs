/*
 * Turns a seed file into a damaged input for a reader, with each result fixed by run seed, reader
 * name and index. Make seeds one Random, picks a seed input and passes it through one to three
 * rounds, each feeding the next. A round goes either to a mutation that knows the format (Json
 * here, or the Glb, Png and Room classes) or to Bytes, which ignores it. Nothing mutable is shared
 * except that Random, so the order and number of draws are part of the result: adding a case or a
 * table entry changes what existing indexes produce.
 */
using System.Text;

namespace Kavrin.Fuzz;

/// <summary>
/// Makes input <c>index</c> of a reader from its seeds. Every input has a generator of its own, seeded from the
/// run's seed, the reader and the index, so one input can be made again without the ones before it.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Number texts at or past the limits of common types, such as 2147483648, one above int's
    /// maximum, and 1.7976931348623157e309, ten times double's.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e999999", "-1e999999", "99999999999999999999999999999999999999", "-9223372036854775809",
        "4294967296", "2147483648", "1.7976931348623157e309", "0.000000000000000000000000000001e-400", "-0", "1E+2147483648",
    ];

    public static Random RandomFor(int seed, string reader, int index)
    {
        // a fixed hash: string.GetHashCode differs between runs
        var hash = 2166136261u;
        foreach (var c in reader)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return new Random(HashCode32(seed, (int)hash, index));
    }

    public static byte[] Make(FuzzTarget target, int seed, int index)
    {
        var random = RandomFor(seed, target.Name, index);
        // Needs at least one seed; with an empty list the indexer throws.
        var input = target.Seeds[random.Next(target.Seeds.Count)];
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            // A later round may get input an earlier one already broke, so the mutations have to
            // cope with malformed data.
            input = MutateOnce(input, target, random);
        }

        return input;
    }

    private static byte[] MutateOnce(byte[] input, FuzzTarget target, Random random)
    {
        // half of the mutations know the format, so inputs get past the first checks
        if (random.Next(2) == 0)
        {
            switch (target.Kind)
            {
                case InputKind.Json:
                    return Json(input, random);
                case InputKind.Glb:
                    return GlbMutations.Mutate(input, random);
                case InputKind.Png:
                    return PngMutations.Mutate(input, random);
                case InputKind.Room:
                    return RoomMutations.Mutate(input, random);
            }
        }

        // Also where InputKind.Text ends up on either draw, as the switch has no case for it.
        // Passing all the seeds lets the splice in Bytes join two different inputs.
        return Bytes(input, target.Seeds, random);
    }

    public static byte[] Bytes(byte[] input, IReadOnlyList<byte[]> seeds, Random random)
    {
        // Edits go to a copy, because the arrays in seeds are reused for other indexes.
        var data = new List<byte>(input);
        switch (random.Next(7))
        {
            case 0:
                // bit flips
                for (var n = 1 + random.Next(8); n > 0 && data.Count > 0; n--)
                {
                    var at = random.Next(data.Count);
                    data[at] ^= (byte)(1 << random.Next(8));
                }

                break;
            case 1:
            {
                // The + 1 allows appending at the end and keeps this case working on empty input.
                var at = random.Next(data.Count + 1);
                var bytes = new byte[1 + random.Next(16)];
                random.NextBytes(bytes);
                data.InsertRange(at, bytes);
                break;
            }

            case 2:
                if (data.Count > 0)
                {
                    var at = random.Next(data.Count);
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(64)));
                }

                break;
            case 3:
                if (data.Count > 0)
                {
                    var at = random.Next(data.Count);
                    var length = Math.Min(data.Count - at, 1 + random.Next(256));
                    var copies = 1 + random.Next(4);
                    var range = data.GetRange(at, length);
                    for (var c = 0; c < copies; c++)
                    {
                        // Each copy goes in before the original block, so the block ends up two to
                        // five times in a row.
                        data.InsertRange(at, range);
                    }
                }

                break;
            case 4:
                // Truncation to any length from nothing to the whole input.
                return input[..random.Next(input.Length + 1)];
            case 5:
            {
                var other = seeds[random.Next(seeds.Count)];
                var head = random.Next(input.Length + 1);
                var tail = random.Next(other.Length + 1);
                // The two cuts are independent, so the result may be shorter or longer than either
                // source. When seeds holds only the input, as in calls from Json, it is spliced
                // with itself.
                return [.. input[..head], .. other[tail..]];
            }

            default:
                // a byte set to a value readers often treat specially
                if (data.Count > 0)
                {
                    byte[] special = [0, 0xFF, 0x7F, 0x80, (byte)'"', (byte)'\\', (byte)'{', (byte)'[', (byte)'\n', 0xC0, 0xED];
                    data[random.Next(data.Count)] = special[random.Next(special.Length)];
                }

                break;
        }

        return [.. data];
    }

    /// <summary>JSON-aware mutations on the text: unpaired surrogate escapes, deep nesting, huge numbers, long strings.</summary>
    public static byte[] Json(byte[] input, Random random)
    {
        // Bytes that are not valid UTF-8 decode to U+FFFD, so damage from an earlier round is
        // replaced rather than carried through.
        var text = Encoding.UTF8.GetString(input);
        var quotes = Positions(text, '"');
        var colons = Positions(text, ':');
        // A case whose guard fails, for want of a quote or colon, falls to default and becomes a
        // byte mutation.
        switch (random.Next(6))
        {
            case 0 when quotes.Count > 0:
            {
                // just inside a string, so it lands in a key or a value; sometimes the raw escape of an escaped document
                string[] escapes = [@"\ud800", @"\udfff", @"\ud800\ud800", @"\\ud800", @"\u0000", @"\udc00x"];
                var at = quotes[random.Next(quotes.Count)] + 1;
                return Encoding.UTF8.GetBytes(text.Insert(at, escapes[random.Next(escapes.Length)]));
            }

            case 1:
            {
                var depth = Depth(random);
                var nested = new string('[', depth) + "1" + new string(']', depth);
                // With a colon present, two times in three the nested list replaces one value;
                // otherwise it becomes the whole document.
                return Encoding.UTF8.GetBytes(colons.Count > 0 && random.Next(3) > 0 ? ReplaceValue(text, colons[random.Next(colons.Count)], nested) : nested);
            }

            case 2 when colons.Count > 0:
            {
                var depth = Depth(random);
                var nested = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return Encoding.UTF8.GetBytes(ReplaceValue(text, colons[random.Next(colons.Count)], nested));
            }

            case 3 when colons.Count > 0:
                return Encoding.UTF8.GetBytes(ReplaceValue(text, colons[random.Next(colons.Count)], HugeNumbers[random.Next(HugeNumbers.Length)]));
            case 4 when colons.Count > 0:
            {
                int[] lengths = [100, 10_000, 100_000, 1_000_000];
                var value = "\"" + new string((char)('a' + random.Next(26)), lengths[random.Next(lengths.Length)]) + "\"";
                return Encoding.UTF8.GetBytes(ReplaceValue(text, colons[random.Next(colons.Count)], value));
            }

            case 5 when quotes.Count > 1:
            {
                // a value swapped for another kind: readers that expect a string meet a number, a list, null
                string[] kinds = ["null", "true", "[]", "{}", "0", "\"\"", "[null]", "[{}]"];
                // Without colons, 0 makes the replacement start at the second character: ["x"]
                // with null becomes [null].
                return Encoding.UTF8.GetBytes(ReplaceValue(text, colons.Count > 0 ? colons[random.Next(colons.Count)] : 0, kinds[random.Next(kinds.Length)]));
            }

            default:
                return Bytes(input, [input], random);
        }
    }

    private static int Depth(Random random)
    {
        // Depths cluster around 64, the default limit of System.Text.Json, and 256 to catch
        // off-by-one limits; the largest strain readers that recurse.
        int[] depths = [2, 63, 64, 65, 255, 256, 257, 1000, 10_000, 100_000];
        return depths[random.Next(depths.Length)];
    }

    private static List<int> Positions(string text, char c)
    {
        var found = new List<int>();
        // A plain text search, so colons and escaped quotes inside strings are found too.
        for (var i = text.IndexOf(c); i >= 0; i = text.IndexOf(c, i + 1))
        {
            found.Add(i);
        }

        return found;
    }

    /// <summary>Replaces the value after the colon at <paramref name="colon"/>: a string, or text up to the next delimiter.</summary>
    private static string ReplaceValue(string text, int colon, string value)
    {
        var start = colon + 1;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
        {
            start++;
        }

        var end = start;
        if (end < text.Length && text[end] == '"')
        {
            end++;
            while (end < text.Length && text[end] != '"')
            {
                // Skipping two characters keeps an escaped quote from ending the string. A
                // trailing backslash can push end past the text, which the Math.Min below brings
                // back.
                end += text[end] == '\\' ? 2 : 1;
            }

            end = Math.Min(end + 1, text.Length);
        }
        else
        {
            // Nesting is not tracked: in {"a":[1,2]} only [1 is replaced, leaving ,2]} behind.
            while (end < text.Length && text[end] is not (',' or '}' or ']'))
            {
                end++;
            }
        }

        return string.Concat(text.AsSpan(0, start), value, text.AsSpan(end));
    }

    private static int HashCode32(int a, int b, int c)
    {
        // Wrapping is intended, even in a build that checks overflow. System.HashCode would not do
        // here, since its results differ between processes.
        unchecked
        {
            var h = (uint)a * 0x9E3779B1u;
            h = (h ^ (uint)b) * 0x85EBCA77u;
            h = (h ^ (uint)c) * 0xC2B2AE3Du;
            return (int)(h ^ (h >> 16));
        }
    }
}
