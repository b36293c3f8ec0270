/*
 * Checks that JSON files under a Resources folder are found by a path without extension, bound to
 * objects, and refused when broken, missing or outside that folder. Each test writes its own files
 * into a TempFolder and points a PackagedResources at it. Failures are expected as null or false
 * plus a logged error, not as exceptions, so the failure tests open a LogCapture before the call
 * and count the lines it holds. ThemeFixture is the binding target and mixes fields, properties
 * and a private member.
 */
using System.Text.Json.Serialization;
using Kavrin.Engine.Core;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Tests.Storage;

public sealed class PackagedResourcesTests
{
    [Fact]
    public void Load_binds_fields_properties_and_both_colour_forms()
    {
        using var temp = new TempFolder();
        // The text departs from strict JSON on purpose: it has a comment, a trailing comma and
        // names whose case differs from the members, such as "NAME" for Name. Loading has to
        // accept all three.
        temp.WriteFile("Resources/themes/oak.json", """
            {
              // hand-written content
              "NAME": "Oak",
              "wall": {"r": 0.5, "g": 0.25, "b": 0.125},
              "Trim": [0.1, 0.2, 0.3, 0.4],
              "floor": {"R": 1, "G": 0.5, "B": 0, "A": 0.75},
              "accent": [1, 0, 0],
              "shelves": 4,
              "secret": 9,
            }
            """);
        var resources = new PackagedResources(temp.Path);

        var theme = resources.Load<ThemeFixture>("themes/oak");

        Assert.NotNull(theme);
        Assert.Equal("Oak", theme.Name);
        // The object form gave no "a", so alpha must come out as 1. The three-number array for
        // Accent follows the same rule.
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 1f), theme.Wall);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), theme.Trim);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.75f), theme.Floor);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), theme.Accent);
        Assert.Equal(4, theme.Shelves);
        Assert.Equal(9, theme.Secret);
        Assert.True(resources.Exists("themes/oak"));
        Assert.False(resources.Exists("themes/pine"));
    }

    /// <summary>
    /// The rows cover wrong colour lengths, a missing or unknown channel, wrong value types,
    /// cut-off text, and roots that are not an object. A literal null must count as an error too,
    /// although it is valid JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"wall": [1, 0]}""")]
    [InlineData("""{"wall": [1, 0, 0, 1, 1]}""")]
    [InlineData("""{"wall": {"r": 1, "g": 0}}""")]
    [InlineData("""{"wall": {"r": 1, "g": 0, "b": 0, "alpha": 0.5}}""")]
    [InlineData("""{"wall": {"r": "1", "g": 0, "b": 0}}""")]
    [InlineData("""{"wall": "red"}""")]
    [InlineData("""{"name": "Oak", """)]
    [InlineData("""{"shelves": "four"}""")]
    [InlineData("""[]""")]
    [InlineData("""null""")]
    [InlineData("")]
    public void Malformed_content_gives_null_and_an_error_naming_the_resource(string json)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        temp.WriteFile("Resources/bad.json", json);

        var theme = new PackagedResources(temp.Path).Load<ThemeFixture>("bad");

        Assert.Null(theme);
        // Assert.Single fails on zero or several errors and returns the one it finds, so this
        // checks the count and the text together.
        Assert.Contains("\"bad\"", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_colour_error_says_where_it_is()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        // The line breaks put "trim" on the third line, and its two numbers are one short of the
        // smallest valid colour.
        temp.WriteFile("Resources/bad.json", "{\n  \"name\": \"x\",\n  \"trim\": [1, 2]\n}");

        Assert.Null(new PackagedResources(temp.Path).Load<ThemeFixture>("bad"));

        var error = Assert.Single(log.Errors);
        Assert.Contains("3 or 4 numbers", error);
        Assert.Contains("line 3", error);
    }

    [Fact]
    public void A_missing_resource_gives_null_and_an_error_with_the_file_looked_for()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var resources = new PackagedResources(temp.Path);

        Assert.Null(resources.ReadText("themes/none"));
        Assert.Null(resources.Load<ThemeFixture>("themes/none"));

        // ReadText and Load each log their own error, hence two for one missing file.
        Assert.Equal(2, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains(Path.Combine(resources.Root, "themes", "none.json"), e));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("themes/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("./../secret")]
    [InlineData("/ABSOLUTE")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("a\0b")]
    public void A_path_that_would_leave_the_resources_folder_is_refused(string path)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        // real files outside Resources, so a missing check would load them instead of refusing
        temp.WriteFile("secret.json", """{"name": "outside"}""");
        var outside = temp.WriteFile("elsewhere/abs.json", """{"name": "outside"}""");
        // Attribute arguments must be constants, so the row holds a marker that is swapped here
        // for the real absolute path. The ".json" is cut off because resource paths are given
        // without it; other rows pass through unchanged.
        path = path.Replace("/ABSOLUTE", outside[..^".json".Length]);
        var resources = new PackagedResources(temp.Path);

        Assert.Null(resources.ReadText(path));
        Assert.Null(resources.Load<ThemeFixture>(path));
        Assert.False(resources.Exists(path));

        // One error per call: Exists also logs when it refuses a path, rather than just answering
        // false.
        Assert.Equal(3, log.Errors.Count);
    }

    [Fact]
    public void ReadText_returns_the_file_as_written()
    {
        using var temp = new TempFolder();
        temp.WriteFile("Resources/notes/readme.json", "{ \"a\": 1 }\n");

        Assert.Equal("{ \"a\": 1 }\n", new PackagedResources(temp.Path).ReadText("notes/readme"));
    }

    /// <summary>
    /// Name, Accent and _secret start at values that differ from the JSON in the binding test, so a
    /// member that was skipped there shows up as a failed assertion.
    /// </summary>
    private sealed class ThemeFixture
    {
        public string Name = "";
        public Color Wall = Color.Clear;
        public Color Trim = Color.Clear;
        public Color? Accent = null;
        /// <summary>
        /// The serializer passes over private fields unless they opt in, and the explicit name ties
        /// "secret" to this field. The public Secret property is ignored in JSON and just lets the
        /// test read the result.
        /// </summary>
        [JsonInclude]
        [JsonPropertyName("secret")]
        private int _secret = -1;

        public Color Floor { get; set; }

        public int Shelves { get; init; }

        [JsonIgnore]
        public int Secret => _secret;
    }
}
