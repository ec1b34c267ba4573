namespace Dragstrip.Game.Shell;

/// <summary>What the loading screen shows when the boot cannot go on: a heading and the fault, with
/// the file and position of a broken balance file, so that the player never faces a frozen bar.</summary>
public sealed class BootErrorDisplay : Behaviour
{
    public const string Heading = "The game cannot start";
    public const int WrapColumns = 64;

    public TextMesh? heading;
    public TextMesh? details;
    public TextMesh? hint;

    /// <summary>The fault as shown, before it is broken into lines.</summary>
    public string message = "";

    public string Details => details?.Text ?? "";

    public void Show(Exception fault)
    {
        GameObject.SetActive(true);
        if (heading != null) heading.Text = Heading;
        message = Describe(fault);
        if (details != null) details.Text = Wrap(message, WrapColumns);
        if (hint != null) hint.Text = "Close the window, repair or reinstall the file, and start again.";
    }

    public static string Describe(Exception fault) => fault switch
    {
        BalanceDataException b => "The balance data is broken.\n" + b.Message,
        TranslationFileException t => "The English texts, which every language falls back to, cannot be read: the installation is broken.\n" + t.Message,
        _ => fault.GetType().Name + ": " + fault.Message,
    };

    /// <summary>Breaks lines at spaces (or inside over-long words, such as paths) so each fits the screen.</summary>
    public static string Wrap(string text, int columns)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var rest = word;
                while (rest.Length > 0)
                {
                    int room = columns - line.Length - (line.Length > 0 ? 1 : 0);
                    if (rest.Length <= room)
                    {
                        if (line.Length > 0) line.Append(' ');
                        line.Append(rest);
                        rest = "";
                    }
                    else if (line.Length > 0)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    else
                    {
                        lines.Add(rest[..columns]);
                        rest = rest[columns..];
                    }
                }
            }
            lines.Add(line.ToString());
        }
        return string.Join("\n", lines);
    }

    public static BootErrorDisplay Build(Transform parent)
    {
        var root = new GameObject("BootError");
        root.Transform.SetParent(parent, false);
        var display = root.AddComponent<BootErrorDisplay>();
        // Below the title, which stays on the screen; the details are centred on their place however many lines they take.
        display.heading = LoaderScene.AddText(root, "ErrorHeading", "", -20f, 44f, UiStyle.Danger, null);
        display.details = LoaderScene.AddText(root, "ErrorDetails", "", -115f, 22f, UiStyle.Text, null);
        display.hint = LoaderScene.AddText(root, "ErrorHint", "", -270f, 20f, UiStyle.TextDim, null);
        root.SetActive(false);
        return display;
    }
}
