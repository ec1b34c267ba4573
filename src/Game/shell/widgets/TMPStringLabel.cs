namespace Dragstrip.Game.Shell;

/// <summary>A rich-text label showing a text id of the current language, with currency tags as icons.</summary>
public class TMPStringLabel : Behaviour
{
    public SpritableTextMeshPro? display;
    public string id = "";
    public string[] parameters = Array.Empty<string>();
    public bool initialized;
    public bool refreshed;

    protected override void Start() => AutoInit();

    public void Init()
    {
        if (initialized)
            return;
        display ??= GetComponent<SpritableTextMeshPro>();
        initialized = true;
    }

    public void AutoInit()
    {
        if (initialized)
            return;
        Init();
        if (!refreshed)
            Refresh();
    }

    public void Refresh()
    {
        if (!initialized)
            Init();
        // Every id is looked up; a failed format shows "#FOARGH".
        display?.SetText(StringManager.Format(StringManager.Get(id ?? ""), parameters));
        refreshed = true;
    }

    public void Refresh(string id, string[] parameters)
    {
        Set(id, parameters);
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

    public void Set(string id, string[] parameters)
    {
        this.id = id;
        this.parameters = parameters;
    }

    public void SetId(string id) => this.id = id;

    public void SetParams(string[] parameters) => this.parameters = parameters;

    /// <summary>Shows a text as it is: no lookup, no formatting.</summary>
    public void SetText(string text)
    {
        if (!initialized)
            Init();
        refreshed = true;
        display?.SetText(text);
    }

    /// <summary>The number of laid-out lines of the text.</summary>
    public int LineCount(bool forceUpdate)
    {
        if (!initialized)
            Init();
        string text = display?.tmPro?.Text ?? "";
        if (text.Length == 0)
            return 0;
        int lines = 1;
        foreach (char c in text)
            if (c == '\n')
                lines++;
        return lines;
    }
}
