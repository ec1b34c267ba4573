namespace Dragstrip.Game.Cars;

/// <summary>One paint of the global paint list; its position in the list is its paint id.</summary>
public class CarColorPreset
{
    public ColorRGBA bodyColor;
    public ColorRGBA specColor;

    public CarColorPreset()
    {
    }

    public CarColorPreset(ColorRGBA bodyColor, ColorRGBA specColor)
    {
        this.bodyColor = bodyColor;
        this.specColor = specColor;
    }
}
