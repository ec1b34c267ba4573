namespace Dragstrip.Game.Store;

/// <summary>The licensee companies that may publish this edition; a member's name is its folder on the download server.</summary>
public enum CompanyName
{
    None = 0,
    kelvane = 1,
    tessaly = 2,
    quorvane = 3,
    ildero = 4,
    pentrak = 5,
    sorvell = 6,
    dravonia = 7,
    yumelle = 8,
    fintaro = 9,
    zorabel = 10,
    hexlune = 11,
}

/// <summary>Finds the company behind the name the publisher's plugin reports.</summary>
public static class GYManager
{
    static readonly (CompanyName Code, string Name)[] names =
    [
        (CompanyName.kelvane, "Kelvane"), (CompanyName.tessaly, "Tessaly"), (CompanyName.quorvane, "Quorvane"),
        (CompanyName.ildero, "Ildero"), (CompanyName.pentrak, "Pentrak"), (CompanyName.sorvell, "Sorvell"),
        (CompanyName.dravonia, "Dravonia"), (CompanyName.yumelle, "Yumelle"), (CompanyName.fintaro, "Fintaro"),
        (CompanyName.zorabel, "Zorabel"), (CompanyName.hexlune, "Hexlune"),
    ];

    /// <summary>The first company, in table order, whose name the reported name contains; None for none.</summary>
    public static CompanyName GetName(string? companyName)
    {
        if (string.IsNullOrEmpty(companyName)) return CompanyName.None;
        foreach (var (code, name) in names)
            if (companyName.Contains(name, StringComparison.Ordinal)) return code;
        return CompanyName.None;
    }

    /// <summary>A company's text shipped with the game, "raw/COMPANY/FILE"; empty when there is none.</summary>
    public static string LoadInfo(string companyName, string fileName) =>
        Resources.Load<TextAsset>("raw/" + companyName + "/" + fileName)?.Text ?? "";
}
