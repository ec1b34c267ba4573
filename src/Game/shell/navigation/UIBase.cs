namespace Dragstrip.Game.Shell;

/// <summary>Base of screens that route their button clicks through <see cref="OnBtnClick"/>.</summary>
public abstract class UIBase : Behaviour
{
    protected override void Awake() => OnAwake();

    protected override void Start() => OnStart();

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual void OnBtnClick(object sender) { }
    public virtual void OnToggleClick(bool isOn, object sender) { }

    public void BtnClick(object sender) => OnBtnClick(sender);
}
