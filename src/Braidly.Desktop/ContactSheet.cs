/*
 * Draws a grid of screenshots into one image and saves it as a PNG. The sheet's size and columns
 * are worked out first; then the window is resized to each shape in turn, and the tour visits each
 * screen, calling back per language so that the frame can be scaled into its cell. Screens that
 * fail to open leave their cells blank and turn the exit code to 1.
 */
using Braidly.Desktop.Graphics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Braidly.Desktop;

/// <summary>
/// One PNG of every screen of the <c>--open</c> list: a row a screen, a column for each window shape in each
/// language, every picture drawn by the real window and shrunk to the same height.
/// </summary>
public static class ContactSheet
{
    private const int Thumb = 400, Gap = 12, NameColumn = 170, Header = 44;
    private static readonly Color Paper = new(236, 232, 244, 255), Ink = new(40, 32, 64, 255);

    public static int Write(string path, string folder)
    {
        var screens = ScreenTour.Screens;
        var columns = ScreenTour.Shapes.SelectMany(s => ScreenTour.Languages.Select(l => (Shape: s, Language: l))).ToList();
        // Integer division keeps the shape's proportions at thumbnail height: 540x960 gives 540 *
        // 400 / 960 = 225 pixels.
        int Width((int Width, int Height) s) => s.Width * Thumb / s.Height;
        int sheetWidth = NameColumn + columns.Sum(c => Width(c.Shape) + Gap) + Gap;
        int sheetHeight = Header + screens.Count * (Thumb + Gap) + Gap;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        Image sheet = default;
        int missing = 0;
        using var tour = new ScreenTour(folder);
        var first = ScreenTour.Shapes[0];
        using var backend = new RaylibBackend(first.Width, first.Height, "Braidly contact sheet", vsync: false);
        foreach (var shape in ScreenTour.Shapes)
        {
            backend.Resize(shape.Width, shape.Height);
            // A default image has width 0, so this holds only for the first shape.
            if (sheet.Width == 0)
            {
                // The sheet is made once a window (and its graphics context) exists.
                sheet = RL.GenImageColor(sheetWidth, sheetHeight, Paper);
                for (int r = 0; r < screens.Count; r++)
                    RL.ImageDrawText(ref sheet, screens[r], Gap, Header + r * (Thumb + Gap) + Thumb / 2 - 10, 20, Ink);
                int x = NameColumn;
                foreach (var c in columns)
                {
                    RL.ImageDrawText(ref sheet, $"{c.Shape.Width}x{c.Shape.Height}", x, 6, 16, Ink);
                    RL.ImageDrawText(ref sheet, c.Language == "English" ? "English" : "Chinese", x, 24, 16, Ink);
                    x += Width(c.Shape) + Gap;
                }
            }
            for (int r = 0; r < screens.Count; r++)
            {
                bool opened = tour.Visit(backend, screens[r], language =>
                {
                    // This extra frame has to come before the capture, or the new language's text
                    // could be caught without its glyphs.
                    backend.RenderFrame(); // the font atlas takes in the glyphs of the new language
                    var frame = backend.CaptureFrame();
                    int col = columns.FindIndex(c => c.Shape == shape && c.Language == language);
                    // Adds up the columns to the left, matching the header loop: with a first
                    // column 225 wide, the second starts at 170 + 225 + 12 = 407.
                    int x = NameColumn + columns.Take(col).Sum(c => Width(c.Shape) + Gap);
                    var dst = new Rectangle(x, Header + r * (Thumb + Gap), Width(shape), Thumb);
                    RL.ImageDraw(ref sheet, frame, new Rectangle(0, 0, frame.Width, frame.Height), dst, Color.White);
                    // Images hold native memory that the garbage collector does not free, so each
                    // capture is released once drawn.
                    RL.UnloadImage(frame);
                });
                if (!opened)
                {
                    // Counted per shape, so one screen can add several.
                    missing++;
                    Console.Error.WriteLine($"{screens[r]} did not open at {shape.Width}x{shape.Height}");
                }
            }
        }
        bool written = RL.ExportImage(sheet, path);
        RL.UnloadImage(sheet);
        if (!written)
        {
            Console.Error.WriteLine("contact sheet not written: " + path);
            return 1;
        }
        Console.WriteLine($"contact sheet: {path} ({screens.Count} screens, {columns.Count} columns)");
        return missing == 0 ? 0 : 1;
    }
}
