namespace Qor;

/// <summary>The plain push button: calls <see cref="methodToCall"/> on <see cref="control"/> by name at touch down.</summary>
public class Button : Touchable
{
    public Behaviour? control;
    public string methodToCall = "";

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout)
            return;
        CallTarget();
    }

    /// <summary>A timed call of the target method with no delay; a name the target lacks calls nothing.</summary>
    protected void CallTarget()
    {
        if (control.IsAlive() && !string.IsNullOrEmpty(methodToCall))
            control.Invoke(methodToCall, 0f);
    }
}
