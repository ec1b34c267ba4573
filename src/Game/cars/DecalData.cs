namespace Dragstrip.Game.Cars;

/// <summary>One entry of the global decal list.</summary>
public class DecalData
{
    /// <summary>Id of the plain look with no decal.</summary>
    public const string NoneId = CarDescriptor.PlainDecalId;

    public string? id = NoneId;
    public string? name = "None";
    /// <summary>Texture resource name below "Decals/".</summary>
    public string? textureName;
    public string? iconName;

    public bool HasTextureDefined() => !string.IsNullOrEmpty(textureName);

    /// <summary>The texture below "Decals/", or none when no name is set or nothing is found there.</summary>
    public Texture? GetTexture() => HasTextureDefined() ? Resources.Load<Texture>("Decals/" + textureName) : null;

    public override string ToString() => $"[DecalData: id={id}, name={name}, textureName={textureName}, iconName={iconName}]";
}
