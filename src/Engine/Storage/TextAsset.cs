using System.Text;

namespace Dragstrip.Engine.Storage;

/// <summary>A data file loaded by path: its bytes and, decoded as UTF-8 (a byte-order mark is dropped), its text.</summary>
public sealed class TextAsset : EngineObject
{
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) => this.text = text;

    public byte[] Bytes { get; }

    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}
