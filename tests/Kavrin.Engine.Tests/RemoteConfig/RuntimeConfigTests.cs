/*
 * Checks how a runtime config parsed from JSON answers typed reads, lists its keys and refuses bad
 * input. Most reads go to one shared config, parsed from a fixed document and never changed by the
 * tests; cases that need other JSON parse their own. The getter table runs through Read, which
 * calls the named getter twice and boils both answers down to one string, so a single theory can
 * cover getters of different types.
 */
using System.Globalization;
using Kavrin.Engine.RemoteConfig;

namespace Kavrin.Engine.Tests.RemoteConfig;

public sealed class RuntimeConfigTests
{
    /// <summary>
    /// The values sit on either side of the getters' limits: 5000000000 is past the int maximum of
    /// 2147483647 but fits a long, 1e40 is past the float maximum of about 3.4e38, and 3.0 and 1e3
    /// are whole numbers not written as plain integers.
    /// </summary>
    private const string Document = """
        {
          "text": "sofa", "numberText": "42", "int": 42, "negative": -7, "big": 5000000000, "float": 1.5,
          "whole": 3.0, "exponent": 1e3, "huge": 1e40, "yes": true, "no": false, "nothing": null,
          "catalogString": "[{\"id\":\"sofa\",\"price\":499}]",
          "catalogArray": [{"id":"sofa","price":499}],
          "object": {"a": 1}
        }
        """;

    private static readonly RuntimeConfig Config = RuntimeConfig.FromJson(Document, "production", ConfigOrigin.Remote);

    /// <summary>
    /// The string getter also turns numbers, booleans and arrays into text, but the numeric getters
    /// do not parse strings, so "42" in quotes gives the default. The int getter takes 3.0 and 1e3
    /// because they are whole, and does not round 1.5.
    /// </summary>
    [Theory]
    [InlineData("string", "text", "sofa")]
    [InlineData("string", "int", "42")]
    [InlineData("string", "yes", "true")]
    [InlineData("string", "catalogArray", """[{"id":"sofa","price":499}]""")]
    [InlineData("string", "nothing", "default")]
    [InlineData("string", "missing", "default")]
    [InlineData("int", "int", "42")]
    [InlineData("int", "negative", "-7")]
    [InlineData("int", "whole", "3")]
    [InlineData("int", "exponent", "1000")]
    [InlineData("int", "float", "default")]
    [InlineData("int", "big", "default")]
    [InlineData("int", "numberText", "default")]
    [InlineData("int", "yes", "default")]
    [InlineData("int", "nothing", "default")]
    [InlineData("long", "big", "5000000000")]
    [InlineData("long", "huge", "default")]
    [InlineData("long", "text", "default")]
    [InlineData("float", "float", "1.5")]
    [InlineData("float", "int", "42")]
    [InlineData("float", "huge", "default")]
    [InlineData("float", "numberText", "default")]
    [InlineData("bool", "yes", "True")]
    [InlineData("bool", "no", "False")]
    [InlineData("bool", "text", "default")]
    [InlineData("bool", "int", "default")]
    [InlineData("bool", "missing", "default")]
    public void Each_getter_reads_its_own_kind_and_gives_the_default_for_anything_else(string getter, string key, string expected)
    {
        Assert.Equal(expected, Read(getter, key));
    }

    /// <summary>
    /// A string value comes back as its unescaped content, while an object keeps the spacing it had
    /// in the document, so writing it out afresh as {"a":1} would fail. Missing and null values
    /// both give an empty object.
    /// </summary>
    [Theory]
    [InlineData("catalogString", """[{"id":"sofa","price":499}]""")]
    [InlineData("catalogArray", """[{"id":"sofa","price":499}]""")]
    [InlineData("object", """{"a": 1}""")]
    [InlineData("int", "42")]
    [InlineData("missing", "{}")]
    [InlineData("nothing", "{}")]
    public void GetJson_gives_the_json_text_whether_the_value_holds_it_directly_or_inside_a_string(string key, string expected)
    {
        Assert.Equal(expected, Config.GetJson(key));
    }

    [Fact]
    public void Keys_come_in_document_order_and_a_repeated_key_keeps_its_last_value()
    {
        var config = RuntimeConfig.FromJson("""{"b": 1, "a": 2, "b": 3, "gone": null}""");

        // The repeated "b" stays at its first position although its value comes from the last
        // entry.
        Assert.Equal(["b", "a", "gone"], config.GetKeys());
        Assert.Equal(3, config.GetInt("b"));
        // A null entry counts as present here, even though the typed getters answer it with their
        // default.
        Assert.True(config.HasKey("gone"));
        Assert.False(config.HasKey("B"));
        Assert.Equal(("production", ConfigOrigin.Remote), (Config.Environment, Config.Origin));
    }

    /// <summary>
    /// The first three rows are valid JSON with the wrong root, the last two are not complete JSON.
    /// Assert.Throws wants the exact type, so a parser's own exception leaking out would fail.
    /// </summary>
    [Theory]
    [InlineData("""["a"]""")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"a\": ")]
    [InlineData("")]
    public void A_document_that_is_not_an_object_is_refused(string json)
    {
        Assert.Throws<FormatException>(() => RuntimeConfig.FromJson(json));
    }

    [Theory]
    [InlineData("""{"text": "sofa", "max\ud800Items": 12}""", "entry 2")]
    [InlineData("""{"text": "so\ud800fa", "int": 12}""", "text")]
    [InlineData("""{"text": "sofa", "list": [1, "\udc00"]}""", "list[1]")]
    [InlineData("""{"text": "sofa", "object": {"a": {"\ud800": 1}}}""", "object.a")]
    public void A_document_with_text_that_cannot_be_read_is_refused_as_a_whole(string json, string where)
    {
        var refusal = Assert.Throws<FormatException>(() => RuntimeConfig.FromJson(json));

        Assert.Contains(where, refusal.Message);
    }

    [Fact]
    public void A_string_that_itself_holds_an_unpaired_surrogate_is_refused()
    {
        // built here: an attribute argument would carry the lone half through as U+FFFD
        var json = "{\"text\": \"so" + (char)0xD800 + "fa\"}";

        var refusal = Assert.Throws<FormatException>(() => RuntimeConfig.FromJson(json));

        Assert.Contains("not valid text", refusal.Message);
    }

    // reads with two different defaults: when they give different answers the getter fell back to its default
    private static string Read(string getter, string key)
    {
        (string First, string Second) results = getter switch
        {
            "string" => (Config.GetString(key, "x"), Config.GetString(key, "y")),
            "int" => (Text(Config.GetInt(key, -1)), Text(Config.GetInt(key, -2))),
            "long" => (Text(Config.GetLong(key, -1)), Text(Config.GetLong(key, -2))),
            "float" => (Text(Config.GetFloat(key, -1f)), Text(Config.GetFloat(key, -2f))),
            "bool" => (Text(Config.GetBool(key, false)), Text(Config.GetBool(key, true))),
            _ => throw new ArgumentOutOfRangeException(nameof(getter)),
        };
        // For "float" the int getter answers -1 and then -2, which differ, so the result is
        // "default"; for "negative" it answers -7 both times. A single default could not be told
        // from a stored value equal to it, which matters most for booleans.
        return results.First == results.Second ? results.First : "default";
    }

    /// <summary>
    /// The invariant culture keeps 1.5 written with a point, as the rows expect, on machines whose
    /// culture uses a comma.
    /// </summary>
    private static string Text(IFormattable value) => value.ToString(null, CultureInfo.InvariantCulture);

    /// <summary>
    /// bool does not implement IFormattable, so it needs its own overload. It gives "True", unlike
    /// the string getter's "true".
    /// </summary>
    private static string Text(bool value) => value.ToString();
}
