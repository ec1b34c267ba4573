/*
 * Lets a dictionary pass through XmlSerializer, using one inner serialiser for the key type and
 * one for the value type. WriteXml nests each pair as item, key and value elements, and ReadXml
 * consumes them in that same order, so the two must change together. The wrapper element is
 * written by the caller, while ReadXml has to read past its start and end.
 */
using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

namespace Dragstrip.Game.Core;

/// <summary>A map that the XML object serialiser can read and write: item elements holding a key and a value.</summary>
[XmlRoot("dictionary")]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IXmlSerializable where TKey : notnull
{
    public XmlSchema? GetSchema() => null;

    public void ReadXml(XmlReader reader)
    {
        var keySerializer = new XmlSerializer(typeof(TKey));
        var valueSerializer = new XmlSerializer(typeof(TValue));
        // Taken before Read moves on; an empty element has no end tag to consume.
        bool wasEmpty = reader.IsEmptyElement;
        reader.Read();
        if (wasEmpty) return;
        while (reader.NodeType != XmlNodeType.EndElement && reader.NodeType != XmlNodeType.None)
        {
            if (reader.NodeType != XmlNodeType.Element) { reader.Read(); continue; }
            reader.ReadStartElement("item");
            reader.ReadStartElement("key");
            var key = (TKey)keySerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            reader.ReadStartElement("value");
            var value = (TValue)valueSerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            // Throws on a key that is already present.
            Add(key, value);
            reader.ReadEndElement();
            // Skips whitespace so that the loop test sees the next item or the closing tag.
            reader.MoveToContent();
        }
        reader.ReadEndElement();
    }

    public void WriteXml(XmlWriter writer)
    {
        var keySerializer = new XmlSerializer(typeof(TKey));
        var valueSerializer = new XmlSerializer(typeof(TValue));
        foreach (var (key, value) in this)
        {
            writer.WriteStartElement("item");
            writer.WriteStartElement("key");
            keySerializer.Serialize(writer, key);
            writer.WriteEndElement();
            writer.WriteStartElement("value");
            valueSerializer.Serialize(writer, value);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
    }
}
