using Kobble.Desktop.Ui;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Raylib_cs;

namespace Kobble.Desktop.Rendering;

/// <summary>Draws one frame of a scene between BeginDrawing and EndDrawing: the sky, the 3D world, then the interface.</summary>
public sealed class FrameRenderer : IDisposable
{
    public FrameRenderer(GameRuntime rt)
    {
        World = new SceneRenderer(rt.Log);
        Fonts = new FontCache(FontFolder, rt.Log);
        rt.GetService<UiFonts>().Metrics = Fonts;
        Ui = new UiRenderer(Fonts);
    }

    /// <summary>Where the shipped font lives, beside the program.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts");

    public SceneRenderer World { get; }
    public FontCache Fonts { get; }
    public UiRenderer Ui { get; }

    public void Draw(Scene? scene, int width, int height)
    {
        var (r, g, b, _) = World.SkyColor(scene).ToBytes();
        Raylib.ClearBackground(new Color(r, g, b, (byte)255));
        World.Draw(scene, width, height);
        Ui.Draw(scene);
    }

    public void Dispose()
    {
        Ui.Dispose();
        Fonts.Dispose();
        World.Dispose();
    }
}
