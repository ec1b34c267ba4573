namespace Dragstrip.Game.Career;

/// <summary>
/// What the career map's pages leave to the balance data: where a race group's item may stand on a page (its
/// centre, in page units), clear of the page's edges, the tier display above and the info bar below. The map
/// screen is laid out around it and the balance lint holds the data to it.
/// </summary>
public static class MapLayout
{
    public const float ItemReachX = 440f, ItemLowestY = -150f, ItemHighestY = 90f;
}
