/*
 * Shows one option at a time and reports arrow presses as steps of -1 or 1. It holds no index or
 * list: the handler in onChangeAction has to work out the new option and call a Set overload to
 * show it. The text and picture overloads swap which display is visible, then pass the arrow state
 * to the two-flag Set.
 */
namespace Dragstrip.Game.Shell;

/// <summary>A previous/next selector showing a text or a picture between two arrows.</summary>
public class OptionCycler : Behaviour
{
    public TextMesh? label;
    public TMPStringLabel? tmpLabel;
    public SpriteRenderer? pic;
    public SpriteRenderer? previousArrow;
    public SpriteRenderer? nextArrow;
    public bool prevEnabled;
    public bool nextEnabled;
    public Action<int>? onChangeAction;

    /// <summary>
    /// Replaces the earlier handler rather than adding to it.
    /// </summary>
    public void SetChangeAction(Action<int> changeAction) => onChangeAction = changeAction;

    public void Set(bool prevEnabled, bool nextEnabled)
    {
        this.prevEnabled = prevEnabled;
        this.nextEnabled = nextEnabled;
        // A disabled arrow is only dimmed to half opacity and stays visible; the flags stored
        // above are what block its presses.
        if (previousArrow != null)
            previousArrow.Color = previousArrow.Color.WithAlpha(prevEnabled ? 1f : 0.5f);
        if (nextArrow != null)
            nextArrow.Color = nextArrow.Color.WithAlpha(nextEnabled ? 1f : 0.5f);
    }

    public void Set(string labelText, bool prevEnabled, bool nextEnabled)
    {
        // When both label kinds are assigned, only the plain one is filled.
        if (label != null)
        {
            label.Text = labelText;
            label.GameObject.SetActive(true);
        }
        else if (tmpLabel != null)
        {
            tmpLabel.SetText(labelText);
            tmpLabel.GameObject.SetActive(true);
        }
        pic?.GameObject.SetActive(false);
        Set(prevEnabled, nextEnabled);
    }

    public void Set(Sprite sprite, bool prevEnabled, bool nextEnabled)
    {
        label?.GameObject.SetActive(false);
        tmpLabel?.GameObject.SetActive(false);
        if (pic != null)
        {
            pic.Sprite = sprite;
            pic.GameObject.SetActive(true);
        }
        Set(prevEnabled, nextEnabled);
    }

    public void PreviousButtonPressed()
    {
        // The displayed value and the flags stay as they are until the handler calls Set.
        if (prevEnabled)
            onChangeAction?.Invoke(-1);
    }

    public void NextButtonPressed()
    {
        if (nextEnabled)
            onChangeAction?.Invoke(1);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
