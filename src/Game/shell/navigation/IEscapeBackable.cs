namespace Dragstrip.Game.Shell;

/// <summary>Something the back key closes or steps back from while it is the last registered handler.</summary>
public interface IEscapeBackable
{
    void EscapeButtonAction();
}
