using System.Globalization;

namespace Dragstrip.Game.Core;

/// <summary>A three-part version number; the build part is written with four digits.</summary>
public readonly struct BuildVersion
{
    public readonly int majorVersion;
    public readonly int minorVersion;
    public readonly int build;

    public BuildVersion(int majorVersion, int minorVersion, int build)
    {
        this.majorVersion = majorVersion;
        this.minorVersion = minorVersion;
        this.build = build;
    }

    /// <summary>"2.7.31"; fewer than three parts, or a part that is not a number, is a format error.</summary>
    public BuildVersion(string versionString)
    {
        var parts = versionString.Split('.');
        if (parts.Length < 3)
            throw new FormatException($"\"{versionString}\" is not a three-part version.");
        majorVersion = int.Parse(parts[0], CultureInfo.InvariantCulture);
        minorVersion = int.Parse(parts[1], CultureInfo.InvariantCulture);
        build = int.Parse(parts[2], CultureInfo.InvariantCulture);
    }

    public BuildVersion IncrementBuild() => new(majorVersion, minorVersion, build + 1);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2:0000}", majorVersion, minorVersion, build);
}
