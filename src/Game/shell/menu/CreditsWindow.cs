using System.Collections;
using System.Text.RegularExpressions;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The credits: the balance data's credits text in a scrolling window. Headings of the text may name a
/// text id as "[t:id]", shown in the current language; names stay as written. The scroller's end is set
/// once the text has been laid out, so the whole text can be scrolled through.
/// </summary>
public partial class CreditsWindow : Window, IEscapeBackable
{
    public const float MinLaidOutHeight = 0.1f;

    public SpritableTextMeshPro? label;
    public VerticalRoller? roller;
    /// <summary>The height of the window's view onto the text, in the roller's units.</summary>
    public float visibleHeight;
    float measuredHeight;
    bool measured;

    public override void Show()
    {
        base.Show();
        EscapeButtonHandler.Register(this);
        label?.SetText(Localise(GameData.instance?.creditsJoined ?? ""));
        if (roller != null)
        {
            roller.Init();
            roller.MoveToStart();
        }
        this.RestartCoroutine(RefreshRollerWhenLabelGenerated);
    }

    public IEnumerator RefreshRollerWhenLabelGenerated()
    {
        measured = false;
        while (LabelHeight() < MinLaidOutHeight)
            yield return null;
        RefreshRollerEnd();
    }

    // A font set's line height grows when a text first needs one of its taller faces: the end follows.
    protected override void LateUpdate()
    {
        if (measured && Math.Abs(LabelHeight() - measuredHeight) > 0.5f)
            RefreshRollerEnd();
    }

    /// <summary>The text scrolls until its last line reaches the bottom of the view (a text shorter than the
    /// view does not scroll).</summary>
    public void RefreshRollerEnd()
    {
        measuredHeight = LabelHeight();
        measured = true;
        if (roller != null)
            roller.end = Math.Max(roller.start, measuredHeight - visibleHeight);
    }

    float LabelHeight()
    {
        var text = label?.tmPro;
        if (text == null || text.Text.Length == 0)
            return 0f;
        return text.LocalBounds.Size.Y * text.Transform.LocalScale.Y;
    }

    public override void Hide()
    {
        base.Hide();
        EscapeButtonHandler.Deregister(this);
    }

    public void HideAction() => Hide();

    public void EscapeButtonAction() => Hide();

    /// <summary>The credits text with each "[t:id]" replaced by that text in the current language.</summary>
    public static string Localise(string credits) => TextIdTag().Replace(credits, m => StringManager.Get(m.Groups[1].Value));

    [GeneratedRegex(@"\[t:([a-z0-9_]+)\]")]
    private static partial Regex TextIdTag();
}
