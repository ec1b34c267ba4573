namespace Dragstrip.Game.Career;

/// <summary>
/// The touch area over the ranking's rows: the mouse wheel and a drag move the shown places a row at a
/// time, so that the places above and below the five rows can be read.
/// </summary>
public class RankingScrollArea : Touchable
{
    public RankingWindow? window;
    /// <summary>How far a drag goes for one row, in the menu's units.</summary>
    public float rowDistance = RankingScreen.RowGap;

    float lastY, dragged;

    public override void OnTouchDown()
    {
        lastY = Input.MousePosition.Y;
        dragged = 0f;
    }

    // Dragging the rows down brings the better places into view, as a list's content follows the pointer.
    public override void OnTouchDrag()
    {
        float y = Input.MousePosition.Y;
        dragged += (y - lastY) * MenuScene.Half * 2f / Math.Max(1, Screen.Height);
        lastY = y;
        while (dragged >= rowDistance)
        {
            dragged -= rowDistance;
            window?.ScrollBy(1);
        }
        while (dragged <= -rowDistance)
        {
            dragged += rowDistance;
            window?.ScrollBy(-1);
        }
    }

    // A notch away from the player shows the places above.
    public override void OnScroll(float notches)
    {
        int rows = (int)Math.Round(notches, MidpointRounding.AwayFromZero);
        if (rows == 0) rows = Math.Sign(notches);
        window?.ScrollBy(-rows);
    }
}
