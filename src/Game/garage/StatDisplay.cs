using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>One car stat as a number and a bar scaled between the bounds of the car's tier.</summary>
public class StatDisplay : Behaviour
{
    public TextMesh? valueDisplay;
    public int minValue;
    public int maxValue;
    public ColoredBar? bar;

    /// <summary>The plain value: the number without separators and the bar at its progress (not clamped).</summary>
    public void Set(int currentValue)
    {
        valueDisplay?.SetLocalizedText(currentValue.ToString(CultureInfo.InvariantCulture));
        SetBarProgress(Progress(currentValue));
    }

    public void SetBarProgress(float progress) => bar?.Set(progress, 0f, 0f);

    public void SetBounds(int min, int max)
    {
        minValue = min;
        maxValue = max;
    }

    /// <summary>A value with the preview of a change; plain bars show nothing of it.</summary>
    public virtual void Set(int currentValue, int changeValue) { }

    protected float Progress(int value) => Helper.ProgressWithinBounds(value, minValue, maxValue);
}
