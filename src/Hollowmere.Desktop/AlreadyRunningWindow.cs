using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>The window a second copy of the game opens: it says why it does not play, and closes when asked.</summary>
public static class AlreadyRunningWindow
{
    /// <summary>Shows <paramref name="message"/> until the window is closed (or for <paramref name="frames"/> frames), then writes the picture to <paramref name="screenshot"/> if given.</summary>
    public static void Show(string message, int width, int height, int? frames, string? screenshot)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(width, height, "Hollowmere - already running");
        if (!RL.Raylib.IsWindowReady()) return;
        RL.Raylib.SetTargetFPS(30);
        var lines = Wrap(message, Math.Max(20, (width - 40) / 11));
        int shown = 0;
        while (!RL.Raylib.WindowShouldClose() && !QuitSignals.Requested && (frames is not int n || shown < n))
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(38, 28, 22, 255));
            int y = height / 3;
            RL.Raylib.DrawText("Already running", 20, y - 60, 32, new RL.Color(240, 190, 90, 255));
            foreach (var line in lines)
            {
                RL.Raylib.DrawText(line, 20, y, 20, RL.Color.RayWhite);
                y += 28;
            }
            RL.Raylib.EndDrawing();
            shown++;
        }
        if (screenshot != null)
        {
            var image = RL.Raylib.LoadImageFromScreen();
            RL.Raylib.ExportImage(image, screenshot);
            RL.Raylib.UnloadImage(image);
        }
        RL.Raylib.CloseWindow();
    }

    static List<string> Wrap(string text, int columns)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > columns)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
