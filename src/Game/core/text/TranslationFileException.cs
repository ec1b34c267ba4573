using System.Xml;

namespace Dragstrip.Game.Core;

/// <summary>
/// The English texts could not be read. Every other language falls back to them text by text, so
/// this is a broken installation, not a matter of the language chosen: the boot stops and names the file.
/// </summary>
public sealed class TranslationFileException : Exception
{
    public TranslationFileException(string file, Exception fault)
        : base(Describe(file, fault), fault)
    {
        File = file;
    }

    public string File { get; }

    private static string Describe(string file, Exception fault) => fault switch
    {
        FileNotFoundException => $"{file} is missing",
        XmlException { LineNumber: > 0 } x => $"{file}, line {x.LineNumber}, position {x.LinePosition}: {x.Message}",
        _ => $"{file}: {fault.Message}",
    };
}
