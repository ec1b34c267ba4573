namespace Dragstrip.Game.Shell;

/// <summary>The base of modal overlays shown on top of a pane.</summary>
public class Window : Behaviour
{
    public virtual void Show() => SetActive(true);

    public virtual void Hide() => SetActive(false);

    public virtual void SetActive(bool active) => GameObject.SetActive(active);

    public virtual bool IsActive() => GameObject.ActiveSelf;
}
