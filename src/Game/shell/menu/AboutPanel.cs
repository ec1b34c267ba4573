using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>The about panel's own close control: a touch anywhere on it closes it, while every other
/// widget ignores touches.</summary>
public sealed class AboutPanel : Touchable
{
    public MainPane? pane;

    public override void OnTouchUp()
    {
        pane?.HideAbout();
        GameObject.SetActive(false);
    }
}
