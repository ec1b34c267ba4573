/*
 * Paints a frame's GUI commands as plain rectangles and text, in list order, so later ones cover
 * earlier ones. Render calls DrawGui after FinishCameras has set a projection in window pixels
 * with y running down, and before any screenshot is written, so captures include the overlay.
 * DrawGui rounds each command to whole pixels and draws its shapes; GuiText places and clips the
 * words.
 */
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

// The immediate-mode overlay of the developer tools, over every camera: Raylib's own small font is
// enough for their short English labels.
public sealed partial class RaylibRenderer
{
    static readonly Raylib_cs.Color GuiBox = new(16, 18, 24, 200);
    static readonly Raylib_cs.Color GuiButton = new(58, 62, 76, 230);
    static readonly Raylib_cs.Color GuiButtonHeld = new(96, 104, 128, 240);
    static readonly Raylib_cs.Color GuiEdge = new(150, 156, 172, 255);
    static readonly Raylib_cs.Color GuiField = new(8, 8, 10, 230);
    static readonly Raylib_cs.Color GuiFocus = new(231, 149, 0, 255);

    void DrawGui(RenderFrame frame)
    {
        foreach (var c in frame.GuiCommands)
        {
            var r = c.Rect;
            // Width and height are kept to at least one pixel, so a thin or empty rectangle still
            // leaves a mark.
            int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = Math.Max(1, (int)MathF.Round(r.Width)), h = Math.Max(1, (int)MathF.Round(r.Height));
            var text = ToRl(c.Color);
            int size = Math.Max(8, c.FontSize);
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    RL.DrawRectangle(x, y, w, h, GuiBox);
                    RL.DrawRectangleLines(x, y, w, h, GuiEdge);
                    GuiText(c.Text, x, y, w, h, size, text, centred: true);
                    break;
                case GuiCommandKind.Button:
                    // Drawn one pixel in on each side, so buttons that touch still show a gap; the
                    // text keeps the full rectangle.
                    RL.DrawRectangle(x + 1, y + 1, Math.Max(1, w - 2), Math.Max(1, h - 2), c.Pressed ? GuiButtonHeld : GuiButton);
                    RL.DrawRectangleLines(x + 1, y + 1, Math.Max(1, w - 2), Math.Max(1, h - 2), GuiEdge);
                    GuiText(c.Text, x, y, w, h, size, text, centred: true);
                    break;
                case GuiCommandKind.Label:
                    GuiText(c.Text, x, y, w, h, size, text, centred: false);
                    break;
                case GuiCommandKind.TextField:
                    RL.DrawRectangle(x, y, w, h, GuiField);
                    RL.DrawRectangleLines(x, y, w, h, c.Focused ? GuiFocus : GuiEdge);
                    GuiText(c.Text, x + 4, y, w - 8, h, size, text, centred: false);
                    break;
                case GuiCommandKind.Slider:
                    RL.DrawRectangle(x, y + h / 2 - 2, w, 4, GuiEdge);
                    // The thumb is 10 wide, so its left edge travels w - 10: with w = 110, a value
                    // of 0.5 puts it at x + 50, and 1 at x + 100, ending flush with the track.
                    int thumb = x + (int)MathF.Round(Math.Clamp(c.Value, 0f, 1f) * (w - 10));
                    RL.DrawRectangle(thumb, y + 2, 10, Math.Max(1, h - 4), c.Pressed ? GuiFocus : GuiButtonHeld);
                    break;
            }
        }
    }

    // Lines of text centred in the rectangle (or from its top left), clipped to it.
    static void GuiText(string value, int x, int y, int w, int h, int size, Raylib_cs.Color colour, bool centred)
    {
        // Returns before the scissor is opened, so every Begin below has its End.
        if (string.IsNullOrEmpty(value)) return;
        string[] lines = value.Split('\n');
        int lineHeight = size + 2;
        // Two lines of size 10 take 12 pixels each, so in a height of 40 they start 8 down. Text
        // that is not centred starts 2 down.
        int top = centred ? y + (h - lines.Length * lineHeight) / 2 : y + 2;
        RL.BeginScissorMode(x, y, w, h);
        for (int i = 0; i < lines.Length; i++)
        {
            int width = RL.MeasureText(lines[i], size);
            // A centred line wider than the rectangle starts left of it and loses both ends to the
            // clip: 140 in 100 starts at x - 20.
            int left = centred ? x + (w - width) / 2 : x;
            RL.DrawText(lines[i], left, top + i * lineHeight, size, colour);
        }
        RL.EndScissorMode();
    }
}
