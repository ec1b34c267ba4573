/*
 * Sends a SerializableDictionary through XmlSerializer, once as a field inside a holder and once
 * as the document root, to pin how it reads its own XML back.
 */
using System.Xml.Serialization;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class SerializableDictionaryTests
{
    public class Holder
    {
        public SerializableDictionary<string, int> map = new();
        /// <summary>
        /// Declared after the map, so it reads back only if the map's reader stops exactly past its
        /// own end element.
        /// </summary>
        public int after;
    }

    [Fact]
    public void ReadsBackWhatItWritesAndAnEmptyMapKeepsTheRestReadable()
    {
        var serializer = new XmlSerializer(typeof(Holder));
        // The second holder writes an empty map; a reader that mishandled the element without
        // items would lose the 3 that follows it.
        foreach (var holder in new[] { new Holder { map = { ["a"] = 1, ["b"] = 2 }, after = 7 }, new Holder { after = 3 } })
        {
            var text = new StringWriter();
            serializer.Serialize(text, holder);
            var back = (Holder)serializer.Deserialize(new StringReader(text.ToString()))!;
            Assert.Equal(holder.map, back.map);
            Assert.Equal(holder.after, back.after);
        }
    }

    [Fact]
    public void ARepeatedKeyFailsTheRead()
    {
        const string xml = "<dictionary><item><key><string>a</string></key><value><int>1</int></value></item>" +
                           "<item><key><string>a</string></key><value><int>2</int></value></item></dictionary>";
        var serializer = new XmlSerializer(typeof(SerializableDictionary<string, int>));
        var error = Assert.Throws<InvalidOperationException>(() => serializer.Deserialize(new StringReader(xml)));
        // XmlSerializer wraps what is thrown while reading in InvalidOperationException, so the
        // duplicate-key error shows up as the inner exception.
        Assert.IsType<ArgumentException>(error.InnerException);
    }
}
