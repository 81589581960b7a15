using Raylib_cs;

namespace Pinfall.Desktop.Hosting;

/// <summary>
/// The window's last frame after the game stopped on an error: what happened and where the report is,
/// in raylib's built-in font (the game's own content may be what failed), until a key, a click or closing.
/// </summary>
public static class CrashScreen
{
    private const int FontSize = 20;
    private const int Margin = 24;

    /// <summary>Shows the screen for the report at <paramref name="reportPath"/> (null: none could be written).</summary>
    public static void Show(string? reportPath)
    {
        string[] paragraphs =
        [
            "Pinfall stopped on an unexpected error.",
            "The progress saved before it is kept.",
            reportPath is null ? "No report file could be written; it is on standard error." : "A report is in " + reportPath,
            "Press any key or close the window.",
        ];
        try
        {
            Raylib.SetTargetFPS(30);
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(28, 30, 38, 255));
                int width = Math.Max(Raylib.GetScreenWidth() - 2 * Margin, FontSize * 4);
                int y = Margin;
                foreach (string paragraph in paragraphs)
                {
                    foreach (string line in Wrap(paragraph, width))
                    {
                        Raylib.DrawText(line, Margin, y, FontSize, Color.RayWhite);
                        y += FontSize + 6;
                    }
                    y += FontSize / 2;
                }
                Raylib.EndDrawing();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The screen is a courtesy: the report and the line on standard error already say it all.
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> pixels; a path too long for one line is cut anywhere.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string joined = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(joined, FontSize) <= width)
            {
                line = joined;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, FontSize) > width)
            {
                int fits = line.Length - 1;
                while (fits > 1 && Raylib.MeasureText(line[..fits], FontSize) > width) fits--;
                lines.Add(line[..fits]);
                line = line[fits..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
