namespace Dragstrip.Game.Shell;

/// <summary>The about panel's own close control: a touch anywhere on it closes it, while every other
/// widget ignores touches. While it is open the back key closes it too.</summary>
public sealed class AboutPanel : Touchable, IEscapeBackable
{
    public MainPane? pane;

    protected override void OnEnable()
    {
        base.OnEnable();
        EscapeButtonHandler.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EscapeButtonHandler.Deregister(this);
    }

    public override void OnTouchUp() => Close();

    public void EscapeButtonAction() => Close();

    void Close()
    {
        pane?.HideAbout();
        GameObject.SetActive(false);
    }
}
