/*
 * Checks the JSON text form of a save bundle in both directions: the exact characters
 * SaveBundleJson.Write produces, and which texts TryReadStringMap accepts or refuses. The first
 * tests pin the output byte for byte, the next ones feed hand-written text to the reader, and the
 * last joins both ends in a round trip.
 */
namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class SaveBundleJsonTests
{
    [Theory]
    [InlineData("plain text 1.2;3", "\"plain text 1.2;3\"")]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("/<>&'+", "\"/<>&'+\"")]
    [InlineData("\u0000\u001F\u007F", "\"\\u0000\\u001F\\u007F\"")]
    [InlineData("é玩家", "\"\\u00E9\\u73A9\\u5BB6\"")]
    [InlineData("\U0001F697", "\"\\uD83D\\uDE97\"")]
    public void StringsAreWrittenInTheStoredByteForm(string text, string expected)
    {
        Assert.Equal("{\"k\":" + expected + "}", SaveBundleJson.Write([new("k", text)]));
    }

    [Fact]
    public void MembersAreCompactWithNullForAMissingText()
    {
        string json = SaveBundleJson.Write([new("pf_id", null), new("x y", "1"), new("version", "1")]);
        Assert.Equal("{\"pf_id\":null,\"x y\":\"1\",\"version\":\"1\"}", json);
    }

    [Theory]
    [InlineData(" { \"a\" : \"\\u00e9\\/x\" ,\n\t\"b\":null } ")]
    [InlineData("{\"a\":\"\\u00E9/x\",\"n\":12.5e-3,\"o\":{\"p\":[1,true,false,null]},\"b\":null}")]
    public void ReaderAcceptsAnyValidObjectAndSkipsMembersThatAreNotText(string json)
    {
        // Both inputs give two entries. In the second, the number n and the object o are passed
        // over, while b stays as a key holding null.
        Assert.True(SaveBundleJson.TryReadStringMap(json, out var map));
        Assert.Equal(2, map.Count);
        Assert.Equal("é/x", map["a"]);
        Assert.True(map.ContainsKey("b"));
        Assert.Null(map["b"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"a\":\"b\"")]
    [InlineData("{\"a\":\"b\"}x")]
    [InlineData("{\"a\":\"b\",}")]
    [InlineData("{\"a\":\"\\x\"}")]
    [InlineData("{\"a\":\"\\u12G4\"}")]
    [InlineData("{\"a\":\"tab\tinside\"}")]
    [InlineData("{\"a\":01}")]
    [InlineData("{a:\"b\"}")]
    public void TextThatIsNotAJsonObjectIsRefused(string json)
    {
        Assert.False(SaveBundleJson.TryReadStringMap(json, out _));
    }

    [Fact]
    public void EveryTextReadsBackAsWritten()
    {
        // A name cut in the middle of a surrogate pair must survive a save.
        string[] texts = ["", "q\"b\\t\tü", "\U0001F697", "\uD83D", "\uDE97x", new string((char)0xFFFF, 2)];
        // The text goes into the key as well, so names pass through the same escaping as values;
        // the index keeps the keys distinct.
        var members = texts.Select((t, i) => new KeyValuePair<string, string?>("k" + i + texts[i], t)).ToList();
        members.Add(new("none", null));
        Assert.True(SaveBundleJson.TryReadStringMap(SaveBundleJson.Write(members), out var map));
        Assert.Equal(members.ToDictionary(m => m.Key, m => m.Value), map);
    }
}
