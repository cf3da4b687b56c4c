using Raylib_cs;

namespace Kobble.Desktop;

/// <summary>A small window with one message and an OK button, for what must be said before the game can start.</summary>
public static class MessageBox
{
    const int Width = 640, Height = 200, FontSize = 20;

    /// <summary>Shows the message until OK, Enter, Esc or the close button; does nothing where no window can open.</summary>
    public static void Show(string title, string message)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitWindow(Width, Height, title);
            if (!Raylib.IsWindowReady()) return;
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, Width - 48);
            var ok = new Rectangle(Width - 136, Height - 64, 112, 44);
            while (!Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) break;
                var mouse = Raylib.GetMousePosition();
                bool over = Raylib.CheckCollisionPointRec(mouse, ok);
                if (over && Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(245, 240, 228, 255));
                for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 24, 28 + i * (FontSize + 8), FontSize, new Color(40, 44, 52, 255));
                Raylib.DrawRectangleRounded(ok, 0.3f, 8, over ? new Color(70, 130, 200, 255) : new Color(60, 110, 180, 255));
                int w = Raylib.MeasureText("OK", FontSize);
                Raylib.DrawText("OK", (int)(ok.X + (ok.Width - w) / 2), (int)(ok.Y + (ok.Height - FontSize) / 2), FontSize, Color.White);
                Raylib.EndDrawing();
            }
            Raylib.CloseWindow();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No window library: the line on the console is all there is.
        }
    }

    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(tried, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
