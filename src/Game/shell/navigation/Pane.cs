namespace Dragstrip.Game.Shell;

/// <summary>
/// The base of every full menu screen, with the hooks through which the menu controller shows and
/// hides it. The show and hide end after <see cref="showTime"/> and <see cref="hideTime"/>.
/// </summary>
public class Pane : Behaviour, IEscapeBackable
{
    public PaneType type;
    public bool hasTopBar = true;
    public bool hasBackOnTopBar = true;
    public bool isInitialized;
    public float showTime;
    public float hideTime;

    public virtual void EscapeButtonAction()
    {
        if (MenuControl.InputEnabled)
            Back();
    }

    public virtual void Init() => isInitialized = true;

    public virtual void Refresh() { }

    public virtual void WillShow()
    {
        if (!isInitialized)
            Init();
        GameObject.SetActive(true);
    }

    public virtual void StartShow() { }

    // The menu controller keeps its input gate and stack from these hooks.
    public virtual void ShowFinished() => MenuControl.instance?.PaneShown(this);

    public virtual void WillHide() => MenuControl.instance?.PaneWillHide(this);

    public virtual void StartHide() { }

    public virtual void HideFinished()
    {
        GameObject.SetActive(false);
        MenuControl.instance?.PaneHidden(this);
    }

    public virtual void Show()
    {
        WillShow();
        StartShow();
        Invoke(nameof(ShowFinished), showTime);
    }

    public virtual void Hide()
    {
        WillHide();
        StartHide();
        Invoke(nameof(HideFinished), hideTime);
    }

    public virtual bool CanHide() => true;

    public virtual void PrepareToHide() { }

    /// <summary>The back key's step on a pane: one screen back, unless the pane does something else first.</summary>
    public virtual void Back() => MenuControl.instance?.GoBack();

    public virtual void WillDestroy() { }

    public virtual string GetTag() => "[" + GetType().Name + "] ";
}
