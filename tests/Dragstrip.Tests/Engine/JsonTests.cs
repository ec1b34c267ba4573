/*
 * Covers both ways of reading JSON: Parse fills a type's public fields by name, and ParseObject
 * gives plain dictionaries and lists, which Write turns back into text. Both want an object at the
 * top level and throw FormatException otherwise.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class JsonTests
{
    public sealed class Switch
    {
        public bool versus_enabled;
    }

    [Theory]
    [InlineData("{\"versus_enabled\": true}", true)]
    [InlineData("{\"versus_enabled\": false, \"other\": 1}", false)]
    [InlineData("{}", false)]
    public void Typed_parse_reads_public_fields(string text, bool expected) =>
        Assert.Equal(expected, Json.Parse<Switch>(text).versus_enabled);

    /// <summary>
    /// The last case is a well-formed object whose string does not fit the bool field; that must
    /// throw too, and not quietly leave false.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"versus_enabled\": tru")]
    [InlineData("[true]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"versus_enabled\": \"yes\"}")]
    public void Typed_parse_throws_on_malformed_or_non_object_text(string text) =>
        Assert.Throws<FormatException>(() => Json.Parse<Switch>(text));

    [Fact]
    public void Generic_parse_gives_plain_values_and_writing_round_trips()
    {
        var o = Json.ParseObject("{\"a\":[1,2.5,\"x\",null,true],\"b\":{\"c\":\"<é>\"}}");
        var a = (List<object?>)o["a"]!;
        // Whole numbers arrive as long and fractions as double, which lets 1 and 2.5 be written
        // back unchanged.
        Assert.Equal([1L, 2.5, "x", null, true], a);
        Assert.Equal("<é>", ((Dictionary<string, object?>)o["b"]!)["c"]);
        Assert.Equal("{\"a\":[1,2.5,\"x\",null,true],\"b\":{\"c\":\"<é>\"}}", Json.Write(o));
        Assert.Contains("\n", Json.Write(o, pretty: true));
        Assert.Throws<FormatException>(() => Json.ParseObject("[1]"));
    }
}
