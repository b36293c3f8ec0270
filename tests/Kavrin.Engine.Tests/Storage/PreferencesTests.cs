/*
 * Checks that preferences are saved on every change, read back exactly, and survive damaged files,
 * blocked folders and failed writes. The usual pattern is to change values through one
 * Preferences, then open a second one on the same folder, which can know only what reached the
 * disk. RealFile and Damage build broken versions of a file that Preferences wrote itself. A
 * LogCapture counts the errors, and it must be open before the Preferences under test, because
 * loading happens in the constructor. A damaged file is expected to be moved aside, while one that
 * cannot be read at all must stay where it is.
 */
using System.Text.Json;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Tests.Storage;

public sealed class PreferencesTests
{
    [Fact]
    public void Values_survive_into_a_new_instance_and_no_temp_file_is_left()
    {
        using var temp = new TempFolder();
        var first = new Preferences(temp.Path);
        // No Save call follows the sets, so each one has to write the file by itself.
        first.SetInt("window.width", 1280);
        first.SetInt("min", int.MinValue);
        first.SetFloat("zoom", 1.25f);
        first.SetString("room", "Küche \"north\" \\ 🛋\n");
        first.SetString("empty", "");

        var second = new Preferences(temp.Path);

        Assert.Equal(1280, second.GetInt("window.width"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(1.25f, second.GetFloat("zoom"));
        Assert.Equal("Küche \"north\" \\ 🛋\n", second.GetString("room"));
        // GetString gives "" for a missing key as well, so only HasKey can show that the empty
        // string was stored.
        Assert.True(second.HasKey("empty"));
        // Comparing the whole directory listing with one name also catches a leftover temp file,
        // whatever it is called.
        Assert.Equal([Preferences.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The values are ones that lose something in careless formatting: fractions with no exact
    /// binary form, the limits of the range, negative zero, and NaN and infinity, which JSON
    /// numbers cannot express. 16777217 is 2^24 + 1, which float itself already rounds to 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(16777217f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        using var temp = new TempFolder();
        new Preferences(temp.Path).SetFloat("f", value);

        var read = new Preferences(temp.Path).GetFloat("f", 42f);

        // Comparing bits tells -0 from 0, which ordinary float equality treats as the same. The
        // default of 42 above makes an unread value stand out.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        using var temp = new TempFolder();
        var prefs = new Preferences(temp.Path);
        prefs.SetString("name", "12");
        prefs.SetInt("count", 3);
        prefs.SetFloat("scale", 2f);

        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal("", prefs.GetString("missing"));
        // Types are matched, not converted: the string "12" is not parsed as a number, and below
        // the int 3 is not widened to a float.
        Assert.Equal(-1, prefs.GetInt("name", -1));
        Assert.Equal(0.5f, prefs.GetFloat("count", 0.5f));
        Assert.Equal(9, prefs.GetInt("scale", 9));
        Assert.Equal("none", prefs.GetString("count", "none"));

        // a later set of another type replaces the value and its type
        prefs.SetFloat("count", 4.5f);
        var reloaded = new Preferences(temp.Path);
        Assert.Equal(4.5f, reloaded.GetFloat("count"));
        Assert.Equal(0, reloaded.GetInt("count"));
    }

    [Fact]
    public void Deleting_keys_is_saved()
    {
        using var temp = new TempFolder();
        var prefs = new Preferences(temp.Path);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetInt("c", 3);

        prefs.DeleteKey("a");
        // A fresh instance is opened before DeleteAll runs, so the save made by DeleteKey is
        // checked separately.
        var afterDelete = new Preferences(temp.Path);
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        prefs.DeleteAll();
        var afterClear = new Preferences(temp.Path);
        Assert.False(afterClear.HasKey("b"));
        Assert.False(afterClear.HasKey("c"));
    }

    [Fact]
    public void The_file_is_a_readable_object_of_typed_entries()
    {
        using var temp = new TempFolder();
        var prefs = new Preferences(temp.Path);
        prefs.SetInt("i", 5);
        prefs.SetString("s", "x");

        using var doc = JsonDocument.Parse(File.ReadAllText(prefs.FilePath));

        // An entry is an object such as {"type": "int", "value": 5}. The type names are part of
        // the file format, so renaming one would make files already on disk count as damaged.
        Assert.Equal("int", doc.RootElement.GetProperty("i").GetProperty("type").GetString());
        Assert.Equal(5, doc.RootElement.GetProperty("i").GetProperty("value").GetInt32());
        Assert.Equal("string", doc.RootElement.GetProperty("s").GetProperty("type").GetString());
    }

    /// <summary>
    /// Some rows are valid JSON with values that do not fit: 3000000000 is above int.MaxValue
    /// (2147483647), 2.5 is no int, and 1e40 is beyond the largest float, about 3.4e38. An unknown
    /// or missing type counts as damage as well.
    /// </summary>
    [Theory]
    [InlineData("{\"volume\": {\"type\": \"int\", \"value\": 3")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"volume\": 3}")]
    [InlineData("{\"volume\": {\"type\": \"int\", \"value\": \"loud\"}}")]
    [InlineData("{\"volume\": {\"type\": \"int\", \"value\": 3000000000}}")]
    [InlineData("{\"volume\": {\"type\": \"int\", \"value\": 2.5}}")]
    [InlineData("{\"volume\": {\"type\": \"float\", \"value\": 1e40}}")]
    [InlineData("{\"volume\": {\"type\": \"colour\", \"value\": 1}}")]
    [InlineData("{\"ok\": {\"type\": \"int\", \"value\": 1}, \"volume\": {\"value\": 1}}")]
    public void A_damaged_file_is_kept_aside_logged_and_replaced_by_empty_preferences(string content)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var file = temp.WriteFile(Preferences.FileName, content);

        var prefs = new Preferences(temp.Path);

        Assert.False(prefs.HasKey("volume"));
        // In the last row "ok" is a sound entry beside a broken one. It must be dropped too: a
        // file is taken whole or not at all.
        Assert.False(prefs.HasKey("ok"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(file, error);
        Assert.Equal(content, File.ReadAllText(file + Preferences.CorruptSuffix));

        prefs.SetInt("volume", 8);
        Assert.Equal(8, new Preferences(temp.Path).GetInt("volume"));
        // Still one error after the reload, so the file written in place of the damaged one was
        // read without complaint.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// A file the app really wrote: the writer escapes every non-ASCII character, so the file is ASCII and keys
    /// and strings carry escapes (gr\u00F6\u00DFe, a \uD83D\uDECB pair) that damage can break.
    /// </summary>
    private static byte[] RealFile(TempFolder temp)
    {
        var prefs = new Preferences(temp.Path);
        prefs.SetString("room.name", "Küche 🛋");
        prefs.SetInt("window.width", 1280);
        prefs.SetFloat("zoom", 1.25f);
        prefs.SetString("größe", "groß");
        // The bytes are taken and the file removed, so the caller gets a folder without
        // preferences and can write its own altered version there.
        var bytes = File.ReadAllBytes(prefs.FilePath);
        File.Delete(prefs.FilePath);
        return bytes;
    }

    /// <summary>
    /// Must list the keys that RealFile sets. A key missing there would pass the "not present"
    /// checks without proving anything.
    /// </summary>
    private static readonly string[] RealKeys = ["room.name", "window.width", "zoom", "größe"];

    /// <summary>
    /// Returns an altered copy and leaves the given bytes as they were. The seed matters just for
    /// "truncated", where it sets the length kept, and "high bit flipped", where it picks the byte;
    /// the other cases ignore it.
    /// </summary>
    private static byte[] Damage(byte[] real, string damage, int seed)
    {
        // replaces the one place the text appears with other bytes, raw ones included
        byte[] Replaced(string text, byte[] with)
        {
            var at = real.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(text));
            // The second search starts one byte after the first hit. Text that is absent or
            // appears twice fails the test here, so a change in how the file is written cannot
            // turn a case into one that damages nothing or the wrong place.
            Assert.True(at >= 0 && real.AsSpan(at + 1).IndexOf(System.Text.Encoding.ASCII.GetBytes(text)) < 0, $"{text} is not in the file once");
            return [.. real.AsSpan(0, at), .. with, .. real.AsSpan(at + text.Length)];
        }

        byte[] Ascii(string text) => System.Text.Encoding.ASCII.GetBytes(text);

        switch (damage)
        {
            case "surrogate in a key":
                return Replaced("\"zoom\"", Ascii("\"zo\\ud800om\""));
            case "surrogate in a value":
                return Replaced("gro\\u00DF", Ascii("gro\\ud800"));
            case "pair cut in half":
                // Leaves a high surrogate with no low one after it, which is a well-formed JSON
                // escape but not valid Unicode text.
                return Replaced("\\uD83D\\uDECB", Ascii("\\uD83D"));
            case "pair in the wrong order":
                return Replaced("\\uD83D\\uDECB", Ascii("\\uDECB\\uD83D"));
            case "Latin-1 byte in a value":
                // 0xFC is ü in Latin-1 but can never appear in UTF-8, so this is damage to the
                // encoding rather than to an escape.
                return Replaced("\\u00FC", [0xFC]);
            case "Latin-1 byte in a key":
                return Replaced("\\u00F6", [0xF6]);
            case "encoded surrogates":
                // the pair as two three-byte sequences, which UTF-8 forbids
                return Replaced("\\uD83D\\uDECB", [0xED, 0xA0, 0xBD, 0xED, 0xBB, 0x8B]);
            case "truncated":
                // Keeps (seed + 1) fifths of the file: seed 0 keeps one fifth, seed 3 four fifths.
                // Of 200 bytes, seed 3 leaves 160. The seed must stay below 4, as 4 would keep the
                // whole file.
                return real[..(real.Length * (seed + 1) / 5)];
            case "high bit flipped":
                // a byte with its top bit set is never valid on its own, in a string or outside one
                var flipped = real.ToArray();
                // A fixed seed picks the same byte for the same file, so a failing row can be
                // repeated. The file is ASCII, so the XOR always sets the top bit and never clears
                // it.
                flipped[new Random(seed).Next(flipped.Length)] ^= 0x80;
                return flipped;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Theory]
    [InlineData("surrogate in a key", 0)]
    [InlineData("surrogate in a value", 0)]
    [InlineData("pair cut in half", 0)]
    [InlineData("pair in the wrong order", 0)]
    [InlineData("Latin-1 byte in a value", 0)]
    [InlineData("Latin-1 byte in a key", 0)]
    [InlineData("encoded surrogates", 0)]
    [InlineData("truncated", 0)]
    [InlineData("truncated", 2)]
    [InlineData("truncated", 3)]
    [InlineData("high bit flipped", 1)]
    [InlineData("high bit flipped", 2)]
    [InlineData("high bit flipped", 3)]
    [InlineData("high bit flipped", 4)]
    [InlineData("high bit flipped", 5)]
    public void Damaged_text_in_a_real_file_is_kept_aside_and_replaced_by_empty_preferences(string damage, int seed)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var damaged = Damage(RealFile(temp), damage, seed);
        var file = temp.Combine(Preferences.FileName);
        File.WriteAllBytes(file, damaged);

        var prefs = new Preferences(temp.Path);

        Assert.All(RealKeys, key => Assert.False(prefs.HasKey(key)));
        Assert.Equal("none", prefs.GetString("room.name", "none"));
        Assert.Equal(-1, prefs.GetInt("window.width", -1));
        Assert.Contains(file, Assert.Single(log.Errors));
        Assert.Equal(damaged, File.ReadAllBytes(file + Preferences.CorruptSuffix));
        // The damaged file has been moved, not copied, so nothing stands under the normal name
        // until the next set writes it.
        Assert.False(File.Exists(file));

        prefs.SetString("room.name", "hall");
        Assert.Equal("hall", new Preferences(temp.Path).GetString("room.name"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Every_single_bit_flip_of_a_real_file_either_reads_cleanly_or_is_kept_aside()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var real = RealFile(temp);
        var file = temp.Combine(Preferences.FileName);
        // Counts the flips that ended in a backup. The range checked at the end stops one short of
        // all flips, so at least one has to take the other branch and read as a valid file.
        var keptAside = 0;
        for (var bit = 0; bit < real.Length * 8; bit++)
        {
            var damaged = real.ToArray();
            // Turns the running bit number into a byte and a mask: bit 13 is in byte 1 with the
            // mask 1 << 5, which is 32.
            damaged[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(file, damaged);
            // The log keeps growing through the loop, so each round compares with its own starting
            // count.
            var errorsBefore = log.Errors.Count;

            var prefs = new Preferences(temp.Path);

            var backup = file + Preferences.CorruptSuffix;
            if (File.Exists(backup))
            {
                keptAside++;
                Assert.Equal(damaged, File.ReadAllBytes(backup));
                Assert.All(RealKeys, key => Assert.False(prefs.HasKey(key)));
                Assert.Equal(errorsBefore + 1, log.Errors.Count);
                // The next round takes an existing backup as the sign that its own flip was
                // rejected, so this one has to go first.
                File.Delete(backup);
            }
            else
            {
                // the flip made another valid file (a digit, a letter of a key): read as it is, nothing logged
                Assert.Equal(errorsBefore, log.Errors.Count);
                Assert.Equal(damaged, File.ReadAllBytes(file));
            }

            // whichever it was, reading never throws
            _ = (prefs.GetString("room.name"), prefs.GetInt("window.width"), prefs.GetFloat("zoom"), prefs.GetString("größe"));
        }

        // most flips break the text or the structure; a few only change a value
        Assert.InRange(keptAside, real.Length * 8 / 2, real.Length * 8 - 1);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_earlier_backup()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        // Takes the plain backup name in advance, so the next damaged file has to find another
        // one.
        temp.WriteFile(Preferences.FileName + Preferences.CorruptSuffix, "first damage");
        temp.WriteFile(Preferences.FileName, "second damage");

        _ = new Preferences(temp.Path);
        temp.WriteFile(Preferences.FileName, "third damage");
        _ = new Preferences(temp.Path);

        // The pattern accepts whatever follows the suffix, so the test does not fix how later
        // backups are named. The contents are sorted because the listing order is not guaranteed.
        var backups = Directory.GetFiles(temp.Path, Preferences.FileName + Preferences.CorruptSuffix + "*")
            .Select(File.ReadAllText)
            .Order();
        Assert.Equal(["first damage", "second damage", "third damage"], backups);
        // Two loads met a damaged file, so there are two errors; the backup that was there from
        // the start adds none.
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void An_unwritable_folder_logs_once_keeps_values_in_memory_and_saves_when_writable_again()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var blocked = new UnwritableFolder(temp);
        var prefs = new Preferences(blocked.Path);

        prefs.SetInt("width", 800);
        prefs.SetFloat("zoom", 2f);
        prefs.SetString("room", "hall");

        // Three sets failed to save but just one error is logged, so a blocked folder does not
        // fill the log.
        Assert.Single(log.Errors);
        Assert.NotNull(prefs.WriteError);
        Assert.Equal(800, prefs.GetInt("width"));
        Assert.Equal("hall", prefs.GetString("room"));

        blocked.MakeWritable();
        // No value changes after the block is lifted, so Save has to write what was held in
        // memory, including the sets that failed earlier.
        prefs.Save();

        Assert.Null(prefs.WriteError);
        var reloaded = new Preferences(blocked.Path);
        Assert.Equal(800, reloaded.GetInt("width"));
        Assert.Equal(2f, reloaded.GetFloat("zoom"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var prefs = new Preferences(temp.Path);
        prefs.SetInt("kept", 1);
        var before = File.ReadAllText(prefs.FilePath);

        // the temp file cannot be created beside the target; for root a same-named folder blocks the rename instead
        var modesBlock = !Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows();
        if (!modesBlock)
        {
            File.Delete(prefs.FilePath);
            Directory.CreateDirectory(prefs.FilePath);
            // The old text goes inside the blocking folder. That keeps the folder from being empty
            // and gives the test something to find intact after the failed write.
            File.WriteAllText(Path.Combine(prefs.FilePath, "inside"), before);
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Without write permission on the folder no new file can be created in it, while the
            // existing file can still be read for the comparison below.
            File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        prefs.SetInt("lost", 2);

        Assert.Single(log.Errors);
        var survivor = !modesBlock ? Path.Combine(prefs.FilePath, "inside") : prefs.FilePath;
        Assert.Equal(before, File.ReadAllText(survivor));
        // A write that fails part way must clean up its temp file as well.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_so_an_open_reader_still_sees_the_old_one()
    {
        using var temp = new TempFolder();
        var prefs = new Preferences(temp.Path);
        prefs.SetString("room", "hall");
        var before = File.ReadAllText(prefs.FilePath);

        // rewriting in place would truncate under this handle; a rename leaves it on the old, complete file
        using var reader = new FileStream(prefs.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The long value makes the new file clearly different in size, and the last check reads it
        // back through a new instance while the old handle is still open.
        prefs.SetString("room", new string('k', 10_000));

        Assert.Equal(before, new StreamReader(reader).ReadToEnd());
        Assert.Equal(10_000, new Preferences(temp.Path).GetString("room").Length);
    }

    [Theory]
    [InlineData("too-large")]
    [InlineData("folder")]
    public void A_file_that_cannot_be_read_is_not_overwritten_by_later_sets(string kind)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var target = temp.Combine(Preferences.FileName);
        // One byte over the limit, the smallest size that must be refused.
        const long tooLarge = Preferences.MaxFileBytes + 1;
        if (kind == "folder")
        {
            Directory.CreateDirectory(target);
        }
        else
        {
            // sparse, so it costs no disk; unlike a permission block it cannot be read by root either
            using var big = new FileStream(target, FileMode.CreateNew);
            big.SetLength(tooLarge);
        }

        var prefs = new Preferences(temp.Path);
        prefs.SetInt("x", 1);

        // Loading fails and the set that follows is not saved, yet together they log a single
        // error that names the path.
        Assert.Contains(target, Assert.Single(log.Errors));
        Assert.Equal(1, prefs.GetInt("x"));
        Assert.True(kind == "folder" ? Directory.Exists(target) : new FileInfo(target).Length == tooLarge);
        // A file that could not be read has not been shown to be damaged, so it is neither moved
        // aside nor replaced. The new value lives in memory for this run.
        Assert.False(File.Exists(target + Preferences.CorruptSuffix));
    }

    /// <summary>
    /// The expected "(1,000,0" stops before the last digits because the JSON around the million
    /// characters may add to the size; it fits any count from 1,000,000 to 1,000,099. Long keys
    /// must be cut short with an ellipsis.
    /// </summary>
    [Theory]
    [InlineData("type", "the entry \"volume\" (1,000,0")]
    [InlineData("key", "the entry \"kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk…\" (1,000,000 characters) (")]
    [InlineData("damaged text under a long key", "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk….value holds text that is not valid Unicode")]
    [InlineData("value", "the entry \"volume\" (1,000,0")]
    public void A_damaged_value_is_named_in_the_log_by_its_key_and_size_never_copied_whole(string where, string named)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var huge = new string(where == "type" || where == "value" ? 'x' : 'k', 1_000_000);
        // Doubled braces stand for single ones in the interpolated strings. The last arm serves
        // "value", where the huge text sits in an entry that claims to be an int.
        temp.WriteFile(Preferences.FileName, where switch
        {
            "type" => $"{{\"volume\": {{\"type\": \"{huge}\", \"value\": 1}}}}",
            "key" => $"{{\"{huge}\": {{\"value\": 1}}}}",
            "damaged text under a long key" => $"{{\"{huge}\": {{\"type\": \"string\", \"value\": \"\\ud800\"}}}}",
            _ => $"{{\"volume\": {{\"type\": \"int\", \"value\": \"{huge}\"}}}}",
        });

        _ = new Preferences(temp.Path);

        var error = Assert.Single(log.Errors);
        Assert.Contains(named, error);
        // The input holds a million characters, so an error that copied the key, type or value
        // whole would go far past this limit.
        Assert.True(error.Length < 1_000, $"the line is {error.Length:N0} characters long");
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_not_set_aside()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var prefs = new Preferences(temp.Path);
        prefs.SetString("room", "hall");
        prefs.SetInt("width", 800);
        // Puts the mark in front of a file that Preferences wrote. The System.Text.Json reader
        // rejects these bytes as the start of a value, so they have to be skipped before parsing.
        File.WriteAllBytes(prefs.FilePath, [.. ByteOrderMark.Utf8, .. File.ReadAllBytes(prefs.FilePath)]);

        var reread = new Preferences(temp.Path);

        Assert.Equal(("hall", 800), (reread.GetString("room"), reread.GetInt("width")));
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(prefs.FilePath + Preferences.CorruptSuffix));
    }

    [Fact]
    public void A_preferences_file_that_is_a_link_is_neither_read_nor_written_through_and_the_failed_save_is_told()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var outside = temp.WriteFile("outside/prefs.json", """{"width": {"type": "int", "value": 640}}""");
        var data = temp.Combine("data");
        Directory.CreateDirectory(data);
        var link = Path.Combine(data, Preferences.FileName);
        File.CreateSymbolicLink(link, outside);
        var told = new List<string>();

        var prefs = new Preferences(data);
        // Subscribed after the constructor, so the list holds what the two sets report and nothing
        // from loading.
        prefs.SaveFailed += told.Add;
        prefs.SetInt("width", 800);
        prefs.SetInt("height", 600);

        // A fresh instance gives the default 0. Seeing 640 would mean the link had been followed,
        // and 800 that a set had been saved.
        Assert.Equal(0, new Preferences(data).GetInt("width"));
        Assert.Equal((800, 600), (prefs.GetInt("width"), prefs.GetInt("height")));
        Assert.Equal("""{"width": {"type": "int", "value": 640}}""", File.ReadAllText(outside));
        // The link itself must survive too: a rename onto its path would put a normal file there
        // and leave the outside file unchanged, which the check above would not notice.
        Assert.Equal(outside, new FileInfo(link).LinkTarget);
        Assert.Contains("symbolic link", Assert.Single(told));
        Assert.Contains("symbolic link", log.Errors[0]);
    }

    [Fact]
    public void A_failed_save_is_told_once_per_run_of_failures()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var prefs = new Preferences(temp.Path);
        var told = new List<string>();
        prefs.SaveFailed += told.Add;
        prefs.SetInt("width", 800);

        // a folder in the file's place: the rename onto it fails as a full or read-only disk would, for root too
        void Block()
        {
            // The file has to go first, since a folder cannot be created under a name that is in
            // use.
            File.Delete(prefs.FilePath);
            Directory.CreateDirectory(prefs.FilePath);
        }

        Block();
        prefs.SetInt("width", 801);
        prefs.SetInt("width", 802);
        prefs.DeleteKey("width");
        // Three saves failed in a row, two sets and a delete, but the subscriber hears of the
        // first one alone.
        Assert.Single(told);

        Directory.Delete(prefs.FilePath);
        // A save that works clears WriteError and ends the run of failures, so the next failure is
        // reported again and the total becomes 2.
        prefs.SetInt("width", 803);
        Assert.Null(prefs.WriteError);
        Block();
        prefs.SetInt("width", 804);

        Assert.Equal(2, told.Count);
        // The last value never reached the disk, but the instance still answers with it.
        Assert.Equal(804, prefs.GetInt("width"));
    }
}
