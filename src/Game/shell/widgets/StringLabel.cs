namespace Dragstrip.Game.Shell;

/// <summary>A text mesh showing a text id of the current language, formatted with its parameters.</summary>
public class StringLabel : FontLabel
{
    /// <summary>The one id shown as a fixed text instead of being looked up.</summary>
    public const string DoubleId = "Double";
    public const string DoubleText = "双倍奖励";

    public string id = "";
    public string[] parameters = Array.Empty<string>();

    public override void AutoInit()
    {
        if (initialized || string.IsNullOrEmpty(id))
            return;
        Init();
        if (!refreshed)
            Refresh();
    }

    public override void Refresh()
    {
        base.Refresh();
        if (display == null)
            return;
        display.Text = TextFor(id, parameters);
        display.Font?.RequestCharacters(display.Text);
    }

    /// <summary>What a label with this id and these parameters shows.</summary>
    public static string TextFor(string id, string[]? parameters)
    {
        if (string.IsNullOrEmpty(id))
            return "";
        string text = id == DoubleId ? DoubleText : StringManager.Get(id);
        return StringManager.Format(text, parameters);
    }

    public void Refresh(string id, string[] parameters)
    {
        this.id = id;
        this.parameters = parameters;
        Refresh();
    }

    public void RefreshWithId(string id)
    {
        this.id = id;
        Refresh();
    }

    public void RefreshWithParams(string[] parameters)
    {
        this.parameters = parameters;
        Refresh();
    }

    public void SetId(string id) => this.id = id;

    public void SetParams(string[] parameters) => this.parameters = parameters;

    public void SetAlpha(float alpha)
    {
        if (!initialized)
            Init();
        display?.SetAlpha(alpha);
    }

    public float GetAlpha()
    {
        if (!initialized)
            Init();
        return display?.Color.A ?? 0f;
    }
}
