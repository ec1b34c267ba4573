using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Calls <see cref="methodToCall"/> on <see cref="control"/> by name as soon as a finger lands on it.</summary>
public class MultiTouchButton : MultiTouchable
{
    public Behaviour? control;
    public string methodToCall = "";

    public override void OnTouchDown(Vector2 position)
    {
        if (control.IsAlive() && !string.IsNullOrEmpty(methodToCall))
            control.Invoke(methodToCall, 0f);
    }
}
