using Kobble.Desktop.Ui;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;

namespace Kobble.Desktop.Rendering;

/// <summary>Draws one frame of a scene between BeginDrawing and EndDrawing: the sky, the 3D world, then the interface.</summary>
public sealed class FrameRenderer : IDisposable
{
    readonly GameRuntime _rt;
    readonly List<BannerAd> _banners = [];

    public FrameRenderer(GameRuntime rt)
    {
        _rt = rt;
        World = new SceneRenderer(rt.Log);
        Fonts = new FontCache(FontFolder, rt.Log);
        rt.GetService<UiFonts>().Metrics = Fonts;
        Ui = new UiRenderer(Fonts);
    }

    /// <summary>Where the shipped font lives, beside the program.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts");

    public SceneRenderer World { get; }
    public ContactShadowPass Shadows { get; } = new();
    public FontCache Fonts { get; }
    public UiRenderer Ui { get; }

    public void Draw(Scene? scene, int width, int height)
    {
        World.DrawSky(scene, width, height);
        World.Draw(scene, width, height);
        Shadows.Draw(scene, width, height);
        Ui.Draw(scene);
        var ads = _rt.FindService<AdvertisingWrapper>();
        if (ads is null) return;
        ads.CollectVisibleBanners(_banners);
        for (int i = 0; i < _banners.Count; i++) Ui.DrawHouseAd(_banners[i].ScreenRect(width, height));
    }

    public void Dispose()
    {
        Ui.Dispose();
        Fonts.Dispose();
        World.Dispose();
        Shadows.Dispose();
    }
}
