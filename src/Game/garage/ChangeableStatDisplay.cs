using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>
/// A stat bar that previews a change: the size of the change with an arrow, the label tinted as an
/// improvement or a regression, and the bar's second segment carrying the improvement and its third
/// the regression (a loss is cut out of the main segment, a gain added after it).
/// </summary>
public class ChangeableStatDisplay : StatDisplay
{
    public bool lowerIsBetter;
    public GameObject? changeGroup;
    public TextMesh? changeDisplay;
    public SpriteRenderer? changeArrowRenderer;
    public Color improvementColor = new(0.55f, 0.68f, 0.4f, 1f);
    public Color regressionColor = new(0.91f, 0.34f, 0.25f, 1f);
    public TextMesh? labelDisplay;

    public override void Set(int currentValue, int changeValue)
    {
        valueDisplay?.SetLocalizedText(currentValue.ToString("n0", FormatHelper.numberFormatter));
        changeGroup?.SetActive(changeValue != 0);
        if (changeValue != 0)
        {
            bool improvement = changeValue > 0 != lowerIsBetter;
            Color tint = improvement ? improvementColor : regressionColor;
            changeDisplay?.SetLocalizedText(Math.Abs(changeValue).ToString(CultureInfo.InvariantCulture));
            if (changeDisplay != null) changeDisplay.Color = tint;
            if (labelDisplay != null) labelDisplay.Color = tint;
            if (changeArrowRenderer != null)
                changeArrowRenderer.Sprite = improvement ? MenuSprites.Instance.arrowUp : MenuSprites.Instance.arrowDown;
        }
        else if (labelDisplay != null)
        {
            labelDisplay.Color = Color.White;
        }

        float p = Progress(currentValue);
        float range = maxValue - minValue;
        float gain = changeValue >= 1 ? changeValue / range : 0f;
        float loss = changeValue < 0 ? -changeValue / range : 0f;
        float main = range <= 0f ? 0f : p - loss;
        if (lowerIsBetter) SetBarProgress(main, loss, gain);
        else SetBarProgress(main, gain, loss);
    }

    public void SetBarProgress(float main, float secondary, float tertiary) => bar?.Set(main, secondary, tertiary);
}
