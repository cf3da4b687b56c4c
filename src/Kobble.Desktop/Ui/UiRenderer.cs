using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Kobble.Platform.UI.Rect;

namespace Kobble.Desktop.Ui;

/// <summary>What part of an item a draw is: all of it (text, or a clipped fill), its background shape, or its icon.</summary>
public enum UiPart : byte { Whole, Background, Icon }

/// <summary>
/// Draws the scene's widgets over the 3D view from the UI's draw list (window pixels, bottom first). Each item
/// is drawn in parts by texture — a background shape from raylib's white pixel, an icon from the UI atlas, text
/// from one font atlas per size — and to keep raylib's batch whole the parts are regrouped by texture wherever
/// that cannot change what is on top: a part only moves ahead of parts it does not overlap. Under software
/// rendering every pixel of a panel is paid for, so shapes are drawn with a shader that samples no texture, and
/// large opaque ones without blending (the same pixels, no read of what lies beneath). A large shape that a later
/// opaque panel hides in part (a screen's dim, a card's shadow) is drawn around the hidden rectangle only, by
/// scissoring: the pixels left are rasterised from the same triangles, so the picture is the same.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    const int WhiteKey = 0;

    /// <summary>An opaque shape of at least this many pixels is drawn without blending.</summary>
    const float UnblendedFromPixels = 32_000f;

    /// <summary>A shape of at least this many pixels looks for a later opaque panel over it.</summary>
    const float HoleFromPixels = 16_000f;

    /// <summary>A fragment shader for raylib's default vertex shader that draws the colour alone, sampling nothing.</summary>
    internal const string ShapeFragment =
        """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    readonly FontCache _fonts;
    readonly UiAtlas _atlas;
    readonly Texture2D _white;
    readonly Shader _shapes;
    bool _shapeShaderOn, _blendOff;
    readonly List<UiDrawItem> _items = [];
    int[] _item = new int[256];
    UiPart[] _kind = new UiPart[256];
    int[] _layer = new int[256];
    uint[] _texture = new uint[256];
    Rect[] _bounds = new Rect[256];
    Hole[] _hole = new Hole[256];
    long[] _order = new long[256];
    int[] _rank = new int[256];
    readonly Dictionary<uint, int> _textureRank = [];

    /// <param name="fonts">the fonts the texts are drawn with</param>
    /// <param name="atlas">the icon atlas's pixels, drawn beforehand (drawn here when null)</param>
    public UiRenderer(FontCache fonts, UiAtlas.Picture? atlas = null)
    {
        _fonts = fonts;
        _atlas = atlas is null ? new UiAtlas() : new UiAtlas(atlas);
        // raylib's default texture: one white pixel
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(_white, new Rectangle(0, 0, 1, 1));
        _shapes = Raylib.LoadShaderFromMemory(null, ShapeFragment);
        // a driver that cannot build it leaves the default shader in its place, which draws the same
        if (!Raylib.IsShaderValid(_shapes)) _shapes = default;
    }

    /// <summary>Draw calls' worth of texture groups in the last frame.</summary>
    public int GroupsLastFrame { get; private set; }

    /// <summary>Pixels of shapes left undrawn in the last frame because a later opaque panel covers them.</summary>
    public long HiddenPixelsLastFrame { get; private set; }

    /// <summary>
    /// Whether shapes skip the pixels a later opaque panel covers (on unless KOBBLE_UI_HOLES=0 in the environment,
    /// which a picture test compares against).
    /// </summary>
    public bool SkipHidden { get; set; } = Environment.GetEnvironmentVariable("KOBBLE_UI_HOLES") != "0";

    public void Draw(Scene? scene)
    {
        GroupsLastFrame = 0;
        HiddenPixelsLastFrame = 0;
        _drawn = 0;
        _fonts.BeginFrame();
        var ui = scene?.FindSystem<UiSystem>();
        if (ui is null) return;
        ui.CollectDrawList(_items);
        if (_items.Count == 0) return;

        // Each part's texture, and the area it may touch.
        _textureRank.Clear();
        _textureRank[_white.Id] = WhiteKey;
        int n = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Kind == UiDrawKind.Text)
                Add(ref n, i, UiPart.Whole, _fonts.TextureFor(item.FontSize, item.Bold).Id, Grow(item.Rect, 2f + item.FontSize * 0.25f)); // effects and overhanging glyphs
            else if (Clipped(item))
                Add(ref n, i, UiPart.Whole, uint.MaxValue - (uint)i, Grow(item.Rect, 1f));
            else
            {
                var sprite = item.Sprite;
                if (sprite is null || sprite.Shape != SpriteShape.None) Add(ref n, i, UiPart.Background, _white.Id, Grow(item.Rect, 1f));
                if (sprite is not null && sprite.Icon != SpriteIcon.None) Add(ref n, i, UiPart.Icon, _atlas.Texture.Id, Grow(IconRect(sprite, item.Rect), 1f));
            }
        }

        for (int i = 0; i < n; i++) _rank[i] = _textureRank[_texture[i]];
        for (int i = 0; i < n; i++) _hole[i] = SkipHidden ? FindHole(i, n) : default;
        DrawOrder(_bounds.AsSpan(0, n), _rank.AsSpan(0, n), _layer.AsSpan(0, n), _order.AsSpan(0, n));

        _drawn = n;
        Rlgl.DisableBackfaceCulling(); // shapes may come in either winding
        uint lastTexture = uint.MaxValue;
        for (int k = 0; k < n; k++)
        {
            int p = (int)(_order[k] & IndexMask);
            if (_texture[p] != lastTexture) { GroupsLastFrame++; lastTexture = _texture[p]; }
            var item = _items[_item[p]];
            ShapeState(_kind[p] == UiPart.Background, _kind[p] == UiPart.Background && OpaqueAndLarge(item));
            switch (_kind[p])
            {
                case UiPart.Whole when item.Kind == UiDrawKind.Text: DrawText(item); break;
                case UiPart.Whole: DrawShape(item); break;
                case UiPart.Background when _hole[p].Area > 0: DrawAround(item, _hole[p]); break;
                case UiPart.Background: DrawBackground(item); break;
                default: Icon(item.Sprite!, item.Rect, Tint(item.Color, item.Sprite!.IconColor)); break;
            }
        }
        ShapeState(false, false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>After a failed frame the drawing state was reset: the shape shader is off and blending on.</summary>
    public void ForgetState() => (_shapeShaderOn, _blendOff) = (false, false);

    /// <summary>Switches to or from the shape shader and blending; each switch draws what raylib has batched.</summary>
    void ShapeState(bool shapeShader, bool blendOff)
    {
        if (_shapes.Id != 0 && shapeShader != _shapeShaderOn)
        {
            if (shapeShader) Raylib.BeginShaderMode(_shapes);
            else Raylib.EndShaderMode();
            _shapeShaderOn = shapeShader;
        }
        if (blendOff == _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (blendOff) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        _blendOff = blendOff;
    }

    static bool OpaqueAndLarge(in UiDrawItem item)
    {
        if (item.Rect.Width * item.Rect.Height < UnblendedFromPixels) return false;
        var sprite = item.Sprite;
        if (sprite is not null && sprite.Shape == SpriteShape.None) return false;
        var color = sprite is null ? item.Color : item.Color * sprite.ShapeColor;
        return color.ToBytes().A == 255;
    }

    int _drawn;

    /// <summary>The last frame's parts in the order they were drawn (a benchmark replays them).</summary>
    public void CopyDrawn(List<(UiDrawItem Item, UiPart Part)> into)
    {
        into.Clear();
        for (int k = 0; k < _drawn; k++)
        {
            int p = (int)(_order[k] & IndexMask);
            into.Add((_items[_item[p]], _kind[p]));
        }
    }

    void Add(ref int n, int item, UiPart kind, uint texture, Rect bounds)
    {
        if (n == _item.Length)
        {
            int size = n * 2;
            Array.Resize(ref _item, size);
            Array.Resize(ref _kind, size);
            Array.Resize(ref _layer, size);
            Array.Resize(ref _texture, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _hole, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _rank, size);
        }
        _item[n] = item;
        _kind[n] = kind;
        _texture[n] = texture;
        _bounds[n] = bounds;
        if (!_textureRank.ContainsKey(texture)) _textureRank[texture] = _textureRank.Count;
        n++;
    }

    const long IndexMask = (1L << 21) - 1;

    /// <summary>
    /// Puts items in a draw order that keeps every overlap as it was while grouping textures: an item goes in the
    /// lowest layer above every earlier item it overlaps (one layer higher when their textures differ); layers
    /// draw in turn, each by texture, and in list order within a texture. <paramref name="order"/> gets sort
    /// keys whose low 21 bits are the item indices.
    /// </summary>
    public static void DrawOrder(ReadOnlySpan<Rect> bounds, ReadOnlySpan<int> textureRank, Span<int> layer, Span<long> order)
    {
        int n = bounds.Length;
        for (int i = 0; i < n; i++)
        {
            int l = 0;
            var b = bounds[i];
            for (int j = 0; j < i; j++)
            {
                if (!Overlap(b, bounds[j])) continue;
                int need = textureRank[j] == textureRank[i] ? layer[j] : layer[j] + 1;
                if (need > l) l = need;
            }
            layer[i] = l;
            order[i] = ((long)l << 42) | ((long)textureRank[i] << 21) | (long)i;
        }
        order.Sort();
    }

    static bool Clipped(in UiDrawItem item) =>
        item.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && item.FillAmount < 1f;

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // ---------------------------------------------------------------- hidden pixels

    /// <summary>A rectangle of whole pixels, ends exclusive.</summary>
    internal readonly record struct Hole(int X0, int Y0, int X1, int Y1)
    {
        public long Area => X1 > X0 && Y1 > Y0 ? (long)(X1 - X0) * (Y1 - Y0) : 0;
    }

    /// <summary>
    /// The largest rectangle of part <paramref name="p"/>'s pixels that one later opaque panel paints over, or none.
    /// Every later part that overlaps a part draws after it, so what the panel covers is never seen.
    /// </summary>
    Hole FindHole(int p, int n)
    {
        if (_kind[p] != UiPart.Background) return default;
        var r = _items[_item[p]].Rect;
        if (r.Width * r.Height < HoleFromPixels) return default;
        Hole best = default;
        for (int q = p + 1; q < n; q++)
        {
            if (_kind[q] != UiPart.Background) continue;
            var cover = _items[_item[q]];
            if (!Overlap(r, cover.Rect) || !Covers(cover, out var wide, out var tall)) continue;
            var a = Clip(wide, r);
            var b = Clip(tall, r);
            var h = a.Area >= b.Area ? a : b;
            if (h.Area > best.Area) best = h;
        }
        return best.Area >= HoleFromPixels ? best : default;
    }

    /// <summary>
    /// Whether an item paints every pixel whose centre lies in two rectangles in one opaque colour: for a rounded
    /// rectangle the bands between its corners' centres, across and down.
    /// </summary>
    internal static bool Covers(in UiDrawItem item, out Hole wide, out Hole tall)
    {
        wide = tall = default;
        if (item.FillMethod == FillMethod.Radial360 && item.FillAmount < 1f) return false;
        var sprite = item.Sprite;
        if (sprite is not null && sprite.Shape != SpriteShape.RoundedRect) return false;
        var color = sprite is null ? item.Color : item.Color * sprite.ShapeColor;
        if (color.ToBytes().A != 255) return false;
        var r = item.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float corner = Math.Clamp(item.CornerRadius, 0f, radius);
        if (corner < 0.5f) corner = 0f;
        wide = Inside(r.X, r.Y + corner, r.X + r.Width, r.Y + r.Height - corner);
        tall = Inside(r.X + corner, r.Y, r.X + r.Width - corner, r.Y + r.Height);
        return true;
    }

    /// <summary>The pixels whose centres lie inside a rectangle (a pixel is drawn when its centre is covered).</summary>
    static Hole Inside(float x0, float y0, float x1, float y1) =>
        new((int)MathF.Ceiling(x0), (int)MathF.Ceiling(y0), (int)MathF.Floor(x1), (int)MathF.Floor(y1));

    static Hole Clip(Hole h, Rect r)
    {
        var c = new Hole(Math.Max(h.X0, (int)MathF.Floor(r.X)), Math.Max(h.Y0, (int)MathF.Floor(r.Y)),
            Math.Min(h.X1, (int)MathF.Ceiling(r.X + r.Width)), Math.Min(h.Y1, (int)MathF.Ceiling(r.Y + r.Height)));
        return c.Area > 0 ? c : default;
    }

    /// <summary>Draws a shape in up to four scissored bands around <paramref name="hole"/>, the same triangles each time.</summary>
    void DrawAround(in UiDrawItem item, Hole hole)
    {
        var r = item.Rect;
        // the shape's pixels, with a pixel to spare
        int x0 = (int)MathF.Floor(r.X) - 1, y0 = (int)MathF.Floor(r.Y) - 1;
        int x1 = (int)MathF.Ceiling(r.X + r.Width) + 1, y1 = (int)MathF.Ceiling(r.Y + r.Height) + 1;
        Band(item, x0, y0, x1, hole.Y0);
        Band(item, x0, hole.Y1, x1, y1);
        Band(item, x0, hole.Y0, hole.X0, hole.Y1);
        Band(item, hole.X1, hole.Y0, x1, hole.Y1);
        HiddenPixelsLastFrame += hole.Area;
    }

    void Band(in UiDrawItem item, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        DrawBackground(item);
        Raylib.EndScissorMode();
    }

    // ---------------------------------------------------------------- shapes

    void DrawShape(in UiDrawItem item)
    {
        bool clip = Clipped(item);
        if (clip)
        {
            var v = item.VisibleRect;
            int x0 = (int)MathF.Floor(v.X), y0 = (int)MathF.Floor(v.Y);
            int x1 = (int)MathF.Ceiling(v.X + v.Width), y1 = (int)MathF.Ceiling(v.Y + v.Height);
            if (x1 <= x0 || y1 <= y0) return;
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        }
        DrawBackground(item);
        if (item.Sprite is { Icon: not SpriteIcon.None } sprite) Icon(sprite, item.Rect, Tint(item.Color, sprite.IconColor));
        if (clip) Raylib.EndScissorMode();
    }

    void DrawBackground(in UiDrawItem item)
    {
        float radial = item.FillMethod == FillMethod.Radial360 ? Math.Clamp(item.FillAmount, 0f, 1f) : 1f;
        var sprite = item.Sprite;
        if (sprite is null)
            Background(SpriteShape.RoundedRect, item.Rect, item.CornerRadius, Tint(item.Color, Platform.Rendering.Color.White), radial, item);
        else if (sprite.Shape != SpriteShape.None)
            Background(sprite.Shape, item.Rect, item.CornerRadius, Tint(item.Color, sprite.ShapeColor), radial, item);
    }

    void Background(SpriteShape shape, Rect r, float cornerRadius, Color color, float radial, in UiDrawItem item)
    {
        if (color.A == 0) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radial < 1f)
        {
            // A radial fill sweeps from the origin edge's middle, clockwise unless told otherwise.
            float start = item.FillOrigin switch { FillOrigin.Bottom => 90f, FillOrigin.Left => 180f, FillOrigin.Top => 270f, _ => 0f };
            float sweep = 360f * radial * (item.FillClockwise ? 1f : -1f);
            float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
            int seg = Math.Clamp((int)(radius * radial * 0.5f), 6, 64);
            if (shape == SpriteShape.Ring) Raylib.DrawRing(centre, radius * 0.72f, radius, a0, a1, seg, color);
            else if (shape == SpriteShape.Circle) Raylib.DrawCircleSector(centre, radius, a0, a1, seg, color);
            else Wedge(r, centre, a0, a1, color);
            return;
        }
        switch (shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, Math.Clamp((int)(radius * 0.6f), 12, 72), color);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(centre, radius * 0.72f, radius, 0f, 360f, Math.Clamp((int)(radius * 0.6f), 12, 72), color);
                break;
            default:
                var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
                float corner = Math.Clamp(cornerRadius, 0f, radius);
                if (corner < 0.5f) Raylib.DrawRectangleRec(rec, color);
                else Raylib.DrawRectangleRounded(rec, corner / radius, Math.Clamp((int)(corner * 0.4f), 3, 16), color);
                break;
        }
    }

    /// <summary>The part of a rectangle between two angles (degrees, clockwise from the right, y down).</summary>
    void Wedge(Rect r, Vector2 centre, float a0, float a1, Color color)
    {
        float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        int steps = Math.Clamp((int)((a1 - a0) / 10f) + 1, 1, 36);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(r, centre, a0, reach);
        for (int s = 1; s <= steps; s++)
        {
            var next = EdgePoint(r, centre, a0 + (a1 - a0) * s / steps, reach);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.Vertex2f(prev.X, prev.Y);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 EdgePoint(Rect r, Vector2 centre, float degrees, float reach)
    {
        float a = degrees * MathF.PI / 180f;
        var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        return new Vector2(Math.Clamp(p.X, r.X, r.X + r.Width), Math.Clamp(p.Y, r.Y, r.Y + r.Height));
    }

    void Icon(Sprite sprite, Rect r, Color color)
    {
        if (color.A == 0) return;
        var d = IconRect(sprite, r);
        Raylib.DrawTexturePro(_atlas.Texture, _atlas.IconRect(sprite.Icon), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, color);
    }

    static Rect IconRect(Sprite sprite, Rect r)
    {
        float side = MathF.Min(r.Width, r.Height) * Math.Clamp(sprite.IconScale, 0f, 1f);
        return new Rect(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    // ---------------------------------------------------------------- text

    void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        float size = item.FontSize;
        // The em box sits in the middle of the line the layout gave it.
        var topLeft = new Vector2(item.Rect.X, item.Rect.Y + (item.Rect.Height - size) * 0.5f);
        var color = ToBytes(item.Color);
        if (item.Effect != TextEffect.None)
        {
            var effect = ToBytes(item.EffectColor);
            float o = MathF.Max(1f, MathF.Round(size / 16f));
            if (item.Effect == TextEffect.Shadow)
                _fonts.DrawLine(item.Text, topLeft + new Vector2(o, o), size, item.Bold, effect);
            else
                for (int k = 0; k < 4; k++)
                    _fonts.DrawLine(item.Text, topLeft + new Vector2(k % 2 == 0 ? -o : o, k < 2 ? -o : o), size, item.Bold, effect);
        }
        float width = _fonts.DrawLine(item.Text, topLeft, size, item.Bold, color);
        if (item.Underline)
        {
            float thick = MathF.Max(1f, MathF.Round(size / 14f));
            // a texture switch either way: the glyphs around it are drawn from the font
            Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1),
                new Rectangle(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + size * 0.98f), width, thick), Vector2.Zero, 0f, color);
        }
    }

    static readonly Sprite HouseAdIcon = Sprite.Of(SpriteIcon.Paw, new Platform.Rendering.Color(0.95f, 0.65f, 0.35f), SpriteShape.Circle, new Platform.Rendering.Color(1f, 0.96f, 0.9f));
    const string HouseAdText = "Kobble: new pets in the store!";

    /// <summary>A banner stand-in: the game's own advert in a rounded panel, drawn over everything.</summary>
    public void DrawHouseAd(Rect r)
    {
        if (r.Width < 4 || r.Height < 4) return;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(rec, 0.3f, 6, new Color(59, 47, 47, 235));
        float pad = r.Height * 0.12f, side = r.Height - 2 * pad;
        var iconRect = new Rect(r.X + pad, r.Y + pad, side, side);
        Background(SpriteShape.Circle, iconRect, 0f, ToBytes(HouseAdIcon.ShapeColor), 1f, default);
        Icon(HouseAdIcon, iconRect, ToBytes(HouseAdIcon.IconColor));
        float size = MathF.Min(side * 0.55f, (r.Width - side - 3 * pad) / MathF.Max(1f, _fonts.MeasureWidth(HouseAdText, 1f, true)));
        if (size >= 6f)
            _fonts.DrawLine(HouseAdText, new Vector2(r.X + side + 2 * pad, r.Y + (r.Height - size) * 0.5f), size, true, new Color(255, 246, 229, 255));
        Rlgl.DrawRenderBatchActive();
    }

    static Color Tint(Platform.Rendering.Color drawColor, Platform.Rendering.Color part) => ToBytes(drawColor * part);

    static Color ToBytes(Platform.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        if (_shapes.Id != 0) Raylib.UnloadShader(_shapes);
        _atlas.Dispose();
    }
}
