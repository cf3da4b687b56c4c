using Kobble.Desktop.Ui;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Raylib_cs;

namespace Kobble.Desktop.Rendering;

/// <summary>
/// Draws one frame of a scene between BeginDrawing and EndDrawing: the sky and the 3D world, off-screen at the
/// render scale and stretched over the window when that is below 100 per cent, then the interface at the
/// window's own size.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly GameRuntime _rt;
    readonly List<BannerAd> _banners = [];
    RenderTexture2D _view;
    bool _hasView;

    public FrameRenderer(GameRuntime rt) : this(rt, UseFonts(rt)) { }

    /// <summary>
    /// A renderer drawing with fonts already given to the runtime (<see cref="UseFonts"/>) and, when given, the
    /// icon atlas's pixels drawn beforehand.
    /// </summary>
    public FrameRenderer(GameRuntime rt, FontCache fonts, UiAtlas.Picture? atlas = null)
    {
        _rt = rt;
        World = new SceneRenderer(rt.Log);
        Fonts = fonts;
        Ui = new UiRenderer(Fonts, atlas);
    }

    /// <summary>
    /// Loads the game's font and makes it the runtime's text metrics. Needs no window: the interface can be laid
    /// out before one opens.
    /// </summary>
    public static FontCache UseFonts(GameRuntime rt)
    {
        var fonts = new FontCache(FontFolder, rt.Log);
        rt.GetService<UiFonts>().Metrics = fonts;
        return fonts;
    }

    /// <summary>Where the shipped font lives, beside the program.</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "fonts");

    public SceneRenderer World { get; }
    public ContactShadowPass Shadows { get; } = new();
    public RenderScale Scale { get; } = new();
    public FontCache Fonts { get; }
    public UiRenderer Ui { get; }

    /// <summary>The size the 3D view was drawn at in the last frame.</summary>
    public (int Width, int Height) ViewSizeLastFrame { get; private set; }

    /// <summary>
    /// Draws the frame; <paramref name="frameSeconds"/> (the last frame's length) steers the automatic render scale.
    /// <paramref name="afterView"/> runs once the world is on the screen and before the interface (photos).
    /// </summary>
    /// <remarks>
    /// A pass that throws is logged (in full once, then counted) and what it left open is closed, so that the rest of
    /// the frame and the next ones draw as usual.
    /// </remarks>
    public void Draw(Scene? scene, int width, int height, float frameSeconds = 0f, Action? afterView = null)
    {
        try
        {
            Scale.Update(RenderScale.Setting(_rt.Prefs), frameSeconds);
            DrawView(scene, width, height);
        }
        catch (Exception e) { Failed(e, "drawing the world"); }
        try { afterView?.Invoke(); }
        catch (Exception e) { Failed(e, "taking a photo"); }
        try { DrawInterface(scene, width, height); }
        catch (Exception e) { Failed(e, "drawing the interface"); }
    }

    void Failed(Exception e, string during)
    {
        _rt.Log.Exception(e, null, during);
        CloseDrawingState();
        Ui.ForgetState();
    }

    // rlgl's matrix stack holds 32; a pass left pushed every frame would overflow it.
    const int MatrixStackDepth = 32;

    /// <summary>Puts raylib back where BeginDrawing left it: the screen's framebuffer and matrices, default shader, blending and depth.</summary>
    static void CloseDrawingState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Rlgl.MatrixMode(MatrixMode.Projection);
        for (int i = 0; i < MatrixStackDepth; i++) Rlgl.PopMatrix(); // a pop on the empty stack does nothing
        Raylib.EndMode3D();
        Raylib.EndTextureMode(); // also sets the screen's viewport, projection and an identity model-view
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
    }

    void DrawView(Scene? scene, int width, int height)
    {
        var (w, h) = RenderScale.ViewSize(width, height, Scale.Percent);
        ViewSizeLastFrame = (w, h);
        if (w >= width && h >= height)
        {
            FreeView();
            DrawWorld(scene, width, height);
            return;
        }
        if (!_hasView || _view.Texture.Width != w || _view.Texture.Height != h)
        {
            FreeView();
            _view = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
            _hasView = true;
        }
        Raylib.BeginTextureMode(_view);
        DrawWorld(scene, w, h);
        Raylib.EndTextureMode();
        // render textures are stored bottom up: drawn with a negative height to stand the right way
        Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    void DrawWorld(Scene? scene, int width, int height)
    {
        World.DrawSky(scene, width, height);
        World.Draw(scene, width, height);
        Shadows.Draw(scene, width, height);
    }

    void DrawInterface(Scene? scene, int width, int height)
    {
        Ui.Draw(scene);
        var ads = _rt.FindService<AdvertisingWrapper>();
        if (ads is null) return;
        ads.CollectVisibleBanners(_banners);
        for (int i = 0; i < _banners.Count; i++) Ui.DrawHouseAd(_banners[i].ScreenRect(width, height));
    }

    void FreeView()
    {
        if (!_hasView) return;
        Raylib.UnloadRenderTexture(_view);
        _hasView = false;
    }

    public void Dispose()
    {
        FreeView();
        Ui.Dispose();
        Fonts.Dispose();
        World.Dispose();
        Shadows.Dispose();
    }
}
