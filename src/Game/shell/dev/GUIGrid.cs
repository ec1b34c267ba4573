namespace Dragstrip.Game.Shell;

/// <summary>
/// The developer screens' layout: the screen cut into 14 columns and 10 rows, controls placed by
/// cell from the top left. The cell size is taken from the screen on first use and then kept.
/// </summary>
public static class GUIGrid
{
    public const int Columns = 14;
    public const int Rows = 10;

    public static int cellWidth;
    public static int cellHeight;
    private static bool measured;

    [ProcessReset]
    static void ResetForProcess()
    {
        cellWidth = 0;
        cellHeight = 0;
        measured = false;
    }

    private static void Measure()
    {
        if (measured) return;
        measured = true;
        cellWidth = Screen.Width / Columns;
        cellHeight = Screen.Height / Rows;
    }

    public static Rect Cell(int column, int row, int width = 1, int height = 1)
    {
        Measure();
        return new Rect(column * cellWidth, row * cellHeight, width * cellWidth, height * cellHeight);
    }

    /// <summary>True on the frame the button in that cell is clicked.</summary>
    public static bool Button(int column, int row, string label) => Gui.Button(Cell(column, row), label);

    public static bool Button(int column, int row, int width, int height, string label) => Gui.Button(Cell(column, row, width, height), label);

    /// <summary>True on every frame the button is held.</summary>
    public static bool RepeatButton(int column, int row, string label) => Gui.RepeatButton(Cell(column, row), label);

    public static void Box(int column, int row, string label) => Gui.Box(Cell(column, row), label);

    public static void Box(int column, int row, int width, int height, string label) => Gui.Box(Cell(column, row, width, height), label);

    /// <summary>A box over the cells with its lines from the top left, for lists and logs.</summary>
    public static void TextPanel(int column, int row, int width, int height, string text)
    {
        Rect r = Cell(column, row, width, height);
        Gui.Box(r, "");
        Gui.Label(new Rect(r.X + 6, r.Y + 4, r.Width - 12, r.Height - 8), text);
    }

    /// <summary>An editable field in one cell; the edited text.</summary>
    public static string TextField(int column, int row, string label) => Gui.TextField(Cell(column, row), label);
}
