/*
 * Turns an icon into a square array of edge coverage by sampling a signed distance. Rasterise
 * walks the picture in blocks, asks Distance for the value at each block's centre, and goes down
 * to Cover for single pixels only where the edge may pass through. Distance builds each icon from
 * primitives: Min joins shapes, Max keeps their overlap and Sub cuts one out of another. The block
 * shortcut holds only while a distance changes no faster than the point moves, so a new primitive
 * has to keep to that. There is no mutable shared state.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kobble.Platform.UI;

namespace Kobble.Desktop.Ui;

/// <summary>
/// The game's icons, drawn from simple shapes as signed distances in a unit square (0..1, y down, negative
/// inside). Rasterised once into the UI atlas with smooth edges; tinted when drawn.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// Centre of the unit square, and the point Gear turns its teeth around.
    /// </summary>
    static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>Coverage 0..1 of each pixel of a <paramref name="size"/>-square picture of the icon, row by row.</summary>
    // Rasterise and the distances run once, at start: compiled optimised at once rather than first in the
    // runtime's quick unoptimised form
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rasterise(SpriteIcon icon, int size)
    {
        // A new array is all zeros, which is why an empty icon can return at once and outside
        // blocks can be skipped without writing.
        var cover = new float[size * size];
        if (icon == SpriteIcon.None) return cover;
        float pixel = 1f / size;
        // Blocks of pixels wholly inside or outside the shape are filled from one sample at their centre: the
        // distance changes by no more than the distance moved, so a centre further from the edge than the
        // block's half diagonal plus half a pixel settles every pixel of the block.
        for (int by = 0; by < size; by += Block)
            for (int bx = 0; bx < size; bx += Block)
            {
                // Blocks at the right and bottom are cut to the picture: size 20 gives widths 8, 8
                // and 4. The centre and the reach below use the cut size.
                int w = Math.Min(Block, size - bx), h = Math.Min(Block, size - by);
                var centre = new Vector2((bx + w * 0.5f) * pixel, (by + h * 0.5f) * pixel);
                // Both values are in pixels. A full 8 by 8 block has a half diagonal of about
                // 5.66, so its reach is about 6.16; the extra half pixel covers the soft edge that
                // Cover gives a shape.
                float d = Distance(icon, centre) / pixel, reach = 0.5f * MathF.Sqrt(w * w + h * h) + 0.5f;
                if (d >= reach) continue; // outside: left at 0
                // The whole block lies deep enough inside that each pixel would come out as 1.
                if (d <= -reach)
                {
                    for (int y = by; y < by + h; y++) cover.AsSpan(y * size + bx, w).Fill(1f);
                    continue;
                }
                // The edge may cross this block, so one sample cannot settle it and each pixel is
                // measured.
                for (int y = by; y < by + h; y++)
                    for (int x = bx; x < bx + w; x++)
                        cover[y * size + x] = Cover(icon, x, y, pixel);
            }
        return cover;
    }

    /// <summary>
    /// Block side in pixels. It changes how many samples are taken, not the picture: a larger block
    /// saves more when it is settled at once, but its longer reach makes that happen less often.
    /// </summary>
    const int Block = 8;

    /// <summary>
    /// Samples the pixel's centre and turns distance into a ramp one pixel wide: on the edge gives
    /// 0.5, a quarter pixel outside gives 0.25, and half a pixel or more outside gives 0. Dividing
    /// by the pixel size keeps the edge equally soft at each picture size.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Cover(SpriteIcon icon, int x, int y, float pixel) =>
        Math.Clamp(0.5f - Distance(icon, new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel)) / pixel, 0f, 1f);

    /// <summary>Every pixel sampled on its own: what <see cref="Rasterise"/> must match.</summary>
    internal static float[] RasteriseEveryPixel(SpriteIcon icon, int size)
    {
        // Uses the same Cover as Rasterise but no block shortcut, so a difference between the two
        // results points at the block test or at a shape whose distance changes too fast.
        var cover = new float[size * size];
        if (icon == SpriteIcon.None) return cover;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) cover[y * size + x] = Cover(icon, x, y, 1f / size);
        return cover;
    }

    /// <summary>The icon's signed distance at a point of the unit square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Distance(SpriteIcon icon, Vector2 p) => icon switch
    {
        SpriteIcon.Coin => Sub(Circle(p, C, 0.44f), Min(Ring(p, C, 0.32f, 0.03f), Star(p, C, 0.18f, 0.08f, 5))),
        SpriteIcon.Bone => Min(Box(p, C, new(0.26f, 0.08f), 0.03f),
            Circle(p, new(0.2f, 0.4f), 0.1f), Circle(p, new(0.2f, 0.6f), 0.1f), Circle(p, new(0.8f, 0.4f), 0.1f), Circle(p, new(0.8f, 0.6f), 0.1f)),
        SpriteIcon.Heart => Heart(p),
        SpriteIcon.Star => Star(p, C, 0.45f, 0.2f, 5),
        SpriteIcon.Trophy => Min(Sub(Box(p, new(0.5f, 0.32f), new(0.22f, 0.18f), 0.04f), Circle(p, new(0.5f, 0.08f), 0.05f)),
            Sub(Ring(p, new(0.28f, 0.32f), 0.1f, 0.035f), Box(p, new(0.4f, 0.32f), new(0.1f, 0.2f), 0f)),
            Sub(Ring(p, new(0.72f, 0.32f), 0.1f, 0.035f), Box(p, new(0.6f, 0.32f), new(0.1f, 0.2f), 0f)),
            Box(p, new(0.5f, 0.6f), new(0.05f, 0.1f), 0f), Box(p, new(0.5f, 0.8f), new(0.2f, 0.07f), 0.03f)),
        SpriteIcon.Gift => Min(Sub(Box(p, new(0.5f, 0.62f), new(0.34f, 0.26f), 0.04f), Box(p, new(0.5f, 0.62f), new(0.06f, 0.3f), 0f)),
            Sub(Box(p, new(0.5f, 0.34f), new(0.38f, 0.07f), 0.03f), Box(p, new(0.5f, 0.34f), new(0.06f, 0.1f), 0f)),
            Ring(p, new(0.38f, 0.2f), 0.07f, 0.03f), Ring(p, new(0.62f, 0.2f), 0.07f, 0.03f)),
        SpriteIcon.Food => Min(Max(Circle(p, new(0.5f, 0.45f), 0.4f), -(p.Y - 0.5f)), Box(p, new(0.5f, 0.5f), new(0.42f, 0.04f), 0.03f),
            Circle(p, new(0.35f, 0.4f), 0.08f), Circle(p, new(0.52f, 0.36f), 0.09f), Circle(p, new(0.67f, 0.42f), 0.07f)),
        SpriteIcon.Energy => Polygon(p, new(0.58f, 0.05f), new(0.2f, 0.55f), new(0.47f, 0.55f), new(0.4f, 0.95f), new(0.8f, 0.42f), new(0.53f, 0.42f)),
        SpriteIcon.Speed => Min(Chevron(p, 0.28f), Chevron(p, 0.58f)),
        SpriteIcon.Clock => Min(Ring(p, C, 0.38f, 0.06f), Segment(p, C, new(0.5f, 0.25f), 0.045f), Segment(p, C, new(0.68f, 0.58f), 0.045f)),
        SpriteIcon.Video => Min(Box(p, new(0.4f, 0.5f), new(0.3f, 0.22f), 0.06f), Polygon(p, new(0.66f, 0.5f), new(0.92f, 0.3f), new(0.92f, 0.7f))),
        SpriteIcon.Lock => Min(Sub(Box(p, new(0.5f, 0.65f), new(0.3f, 0.23f), 0.05f), Circle(p, new(0.5f, 0.62f), 0.06f)),
            Max(Ring(p, new(0.5f, 0.38f), 0.18f, 0.055f), p.Y - 0.45f)),
        SpriteIcon.Unlock => Min(Sub(Box(p, new(0.5f, 0.65f), new(0.3f, 0.23f), 0.05f), Circle(p, new(0.5f, 0.62f), 0.06f)),
            Max(Ring(p, new(0.66f, 0.3f), 0.16f, 0.055f), Max(p.Y - 0.42f, -Max(p.X - 0.66f, 0.3f - p.Y)))),
        SpriteIcon.Check => Min(Segment(p, new(0.18f, 0.52f), new(0.42f, 0.76f), 0.08f), Segment(p, new(0.42f, 0.76f), new(0.84f, 0.26f), 0.08f)),
        SpriteIcon.Cross => Min(Segment(p, new(0.22f, 0.22f), new(0.78f, 0.78f), 0.08f), Segment(p, new(0.78f, 0.22f), new(0.22f, 0.78f), 0.08f)),
        SpriteIcon.Plus => Min(Box(p, C, new(0.36f, 0.08f), 0.03f), Box(p, C, new(0.08f, 0.36f), 0.03f)),
        SpriteIcon.Info => Sub(Circle(p, C, 0.44f), Min(Circle(p, new(0.5f, 0.28f), 0.07f), Box(p, new(0.5f, 0.6f), new(0.06f, 0.18f), 0.02f))),
        SpriteIcon.Shield => Polygon(p, new(0.5f, 0.06f), new(0.86f, 0.2f), new(0.86f, 0.5f), new(0.5f, 0.94f), new(0.14f, 0.5f), new(0.14f, 0.2f)),
        SpriteIcon.Play => Polygon(p, new(0.28f, 0.15f), new(0.85f, 0.5f), new(0.28f, 0.85f)),
        SpriteIcon.Pause => Min(Box(p, new(0.33f, 0.5f), new(0.1f, 0.34f), 0.03f), Box(p, new(0.67f, 0.5f), new(0.1f, 0.34f), 0.03f)),
        SpriteIcon.Home => Min(Polygon(p, new(0.5f, 0.1f), new(0.92f, 0.48f), new(0.08f, 0.48f)),
            Sub(Box(p, new(0.5f, 0.66f), new(0.3f, 0.24f), 0.02f), Box(p, new(0.5f, 0.76f), new(0.08f, 0.15f), 0.02f))),
        SpriteIcon.Restart => Min(Max(Ring(p, C, 0.32f, 0.07f), -Max(p.X - 0.5f, 0.5f - p.Y)),
            Polygon(p, new(0.5f, 0.02f), new(0.72f, 0.18f), new(0.5f, 0.34f))),
        SpriteIcon.Settings => Sub(Min(Circle(p, C, 0.3f), Gear(p)), Circle(p, C, 0.13f)),
        SpriteIcon.Sound => Min(Speaker(p), Max(Ring(p, new(0.45f, 0.5f), 0.22f, 0.045f), 0.5f - p.X + 0.05f), Max(Ring(p, new(0.45f, 0.5f), 0.38f, 0.045f), 0.5f - p.X + 0.05f)),
        SpriteIcon.SoundOff => Min(Speaker(p), Segment(p, new(0.62f, 0.36f), new(0.88f, 0.64f), 0.05f), Segment(p, new(0.88f, 0.36f), new(0.62f, 0.64f), 0.05f)),
        SpriteIcon.Music => Note(p),
        SpriteIcon.MusicOff => Min(Sub(Note(p), Segment(p, new(0.12f, 0.12f), new(0.88f, 0.88f), 0.09f)), Segment(p, new(0.12f, 0.12f), new(0.88f, 0.88f), 0.04f)),
        SpriteIcon.Shop => Min(Polygon(p, new(0.12f, 0.3f), new(0.88f, 0.3f), new(0.78f, 0.66f), new(0.24f, 0.66f)),
            Circle(p, new(0.32f, 0.82f), 0.08f), Circle(p, new(0.7f, 0.82f), 0.08f), Segment(p, new(0.04f, 0.16f), new(0.16f, 0.16f), 0.04f)),
        SpriteIcon.ArrowLeft => Arrow(new Vector2(1f - p.X, p.Y)),
        SpriteIcon.ArrowRight => Arrow(p),
        SpriteIcon.ArrowUp => Arrow(new Vector2(1f - p.Y, p.X)),
        SpriteIcon.ArrowDown => Arrow(new Vector2(p.Y, p.X)),
        SpriteIcon.Paw => Min(Ellipse(p, new(0.5f, 0.66f), new(0.22f, 0.18f)),
            Ellipse(p, new(0.22f, 0.42f), new(0.08f, 0.11f)), Ellipse(p, new(0.39f, 0.26f), new(0.09f, 0.12f)),
            Ellipse(p, new(0.61f, 0.26f), new(0.09f, 0.12f)), Ellipse(p, new(0.78f, 0.42f), new(0.08f, 0.11f))),
        SpriteIcon.Jump => Min(Arrow(new Vector2(1f - p.Y, p.X) + new Vector2(0.1f, 0f)), Box(p, new(0.5f, 0.88f), new(0.36f, 0.05f), 0.03f)),
        SpriteIcon.Attack => Star(p, C, 0.46f, 0.26f, 8),
        SpriteIcon.Tongue => Min(Sub(Box(p, new(0.5f, 0.55f), new(0.2f, 0.3f), 0.2f), Segment(p, new(0.5f, 0.45f), new(0.5f, 0.7f), 0.025f)),
            Box(p, new(0.5f, 0.25f), new(0.34f, 0.06f), 0.06f)),
        SpriteIcon.Bark => Min(Ellipse(p, new(0.5f, 0.44f), new(0.4f, 0.3f)), Polygon(p, new(0.3f, 0.6f), new(0.48f, 0.68f), new(0.2f, 0.9f))),
        SpriteIcon.Hand => Min(Box(p, new(0.5f, 0.66f), new(0.26f, 0.24f), 0.1f),
            Box(p, new(0.3f, 0.4f), new(0.055f, 0.2f), 0.055f), Box(p, new(0.43f, 0.33f), new(0.055f, 0.25f), 0.055f),
            Box(p, new(0.56f, 0.33f), new(0.055f, 0.25f), 0.055f), Box(p, new(0.69f, 0.4f), new(0.055f, 0.2f), 0.055f),
            Segment(p, new(0.2f, 0.62f), new(0.1f, 0.46f), 0.06f)),
        SpriteIcon.Camera => Min(Sub(Box(p, new(0.5f, 0.56f), new(0.4f, 0.28f), 0.06f), Circle(p, new(0.5f, 0.56f), 0.17f)),
            Circle(p, new(0.5f, 0.56f), 0.1f), Box(p, new(0.5f, 0.26f), new(0.14f, 0.06f), 0.02f)),
        SpriteIcon.Shirt => Sub(Polygon(p, new(0.32f, 0.12f), new(0.68f, 0.12f), new(0.94f, 0.3f), new(0.82f, 0.46f), new(0.72f, 0.4f),
            new(0.72f, 0.9f), new(0.28f, 0.9f), new(0.28f, 0.4f), new(0.18f, 0.46f), new(0.06f, 0.3f)), Circle(p, new(0.5f, 0.1f), 0.1f)),
        SpriteIcon.Hat => Min(Box(p, new(0.5f, 0.44f), new(0.24f, 0.24f), 0.05f), Box(p, new(0.5f, 0.74f), new(0.44f, 0.06f), 0.05f)),
        _ => 1f,
    };

    // ---------------------------------------------------------------- composite shapes

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Heart(Vector2 p)
    {
        // Two circles form the lobes and a triangle the point. The triangle's flat top at y 0.43
        // runs through the circles, which overlap slightly around x 0.5, so the parts join without
        // a gap.
        float lobes = Math.Min(Circle(p, new(0.32f, 0.36f), 0.2f), Circle(p, new(0.68f, 0.36f), 0.2f));
        return Math.Min(lobes, Polygon(p, new(0.13f, 0.43f), new(0.87f, 0.43f), new(0.5f, 0.88f)));
    }

    /// <summary>
    /// Two strokes meeting at a tip 0.22 to the right of x. Speed draws it at 0.28 and 0.58, which
    /// puts the tips at 0.5 and 0.8.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Chevron(Vector2 p, float x) => Min(Segment(p, new(x, 0.22f), new(x + 0.22f, 0.5f), 0.07f), Segment(p, new(x + 0.22f, 0.5f), new(x, 0.78f), 0.07f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Gear(Vector2 p)
    {
        // Eight teeth: boxes standing out from the rim, one every 45 degrees.
        var d = p - C;
        // Starts above the distance to the nearest tooth from anywhere in the unit square, so the
        // first pass replaces it.
        float best = 1f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // The point is turned back by the tooth's angle instead of turning the box. For i = 2,
            // the offset (0, 0.34) becomes (0.34, 0), the centre of the box below.
            var local = new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c); // the tooth's axis along x
            // Each tooth reaches from 0.24 to 0.44 from the centre, so its root lies inside the
            // 0.3 disc that Settings joins to it.
            best = MathF.Min(best, Box(local, new(0.34f, 0f), new(0.1f, 0.07f), 0.02f));
        }
        return best;
    }

    /// <summary>
    /// One outline for the narrow back and the widening cone, ending at x 0.48. Sound and SoundOff
    /// add their marks to the right of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Speaker(Vector2 p) => Polygon(p, new(0.1f, 0.38f), new(0.26f, 0.38f), new(0.48f, 0.18f), new(0.48f, 0.82f), new(0.26f, 0.62f), new(0.1f, 0.62f));

    /// <summary>
    /// The stems end at the height of the heads' centres, 0.76 and 0.68, and the slanted beam's
    /// ends line up with the outer sides of the stems, at x 0.425 and 0.875. Moving one part means
    /// moving its neighbours too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Note(Vector2 p) => Min(Ellipse(p, new(0.34f, 0.76f), new(0.14f, 0.1f)), Ellipse(p, new(0.72f, 0.68f), new(0.14f, 0.1f)),
        Box(p, new(0.46f, 0.44f), new(0.035f, 0.32f), 0f), Box(p, new(0.84f, 0.36f), new(0.035f, 0.32f), 0f),
        Polygon(p, new(0.425f, 0.12f), new(0.875f, 0.04f), new(0.875f, 0.18f), new(0.425f, 0.26f)));

    /// <summary>
    /// Points right; shaft and head overlap between x 0.55 and 0.62. The other directions reuse it
    /// by remapping the point first: up passes (1 - y, x), so the tip at 0.9 lands at y 0.1, near
    /// the top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Arrow(Vector2 p) => Min(Box(p, new(0.38f, 0.5f), new(0.24f, 0.08f), 0.02f), Polygon(p, new(0.55f, 0.2f), new(0.9f, 0.5f), new(0.55f, 0.8f)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Star(Vector2 p, Vector2 c, float outer, float inner, int points)
    {
        // Two vertices per point, outer and inner in turn. They live on the stack, so the number
        // of points should stay small.
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // With y down, -90 degrees is straight up, so the first outer vertex is at the top.
            // Five points give ten vertices, 36 degrees apart.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    // ---------------------------------------------------------------- primitives (negative inside)

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The absolute value folds the disc around its rim, leaving a band: radius 0.32 with half
    /// thickness 0.03 is solid from 0.29 to 0.35.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Ring(Vector2 p, Vector2 c, float r, float halfThickness) => MathF.Abs(Vector2.Distance(p, c) - r) - halfThickness;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        // A good approximation near the edge, which is all the coverage needs.
        var q = (p - c) / r;
        // k is 1 on the edge, below 1 inside and above 1 outside. Scaling by the smaller radius
        // can understate the distance but keeps it from changing faster than the point moves, as
        // the block test in Rasterise needs. With radii 0.22 and 0.18, a point 0.33 to the right
        // gives k = 1.5 and 0.09, where the true distance is 0.11.
        float k = q.Length();
        return k < 1e-6f ? -MathF.Min(r.X, r.Y) : (k - 1f) * MathF.Min(r.X, r.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // The box is shrunk by the radius here and grown again by the final subtraction, which
        // rounds the corners while half remains the full half extent. With half (0.26, 0.08) and
        // radius 0.03, a point 0.28 to the right gives q = (0.05, -0.05) and a distance of 0.02.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        // The first term measures points outside the shrunken box, the second those inside it; at
        // most one of them is non-zero.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfThickness)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the line, 0 at a and 1 at b. Clamping it rounds the
        // ends of the stroke. The two ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfThickness;
    }

    /// <summary>
    /// Takes the vertices in order, in either direction, and closes the outline itself. It needs at
    /// least one vertex, and neighbouring vertices must not coincide, since each edge's squared
    /// length is a divisor.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Polygon(Vector2 p, params ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i by one and starts at the last vertex, so the first pass handles the closing
        // edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Counts edges crossed by a horizontal line from the point towards one side; each
            // crossing flips the sign, so an odd count means inside. Using >= at one end and < at
            // the other makes a vertex level with the point count once. For Play at (0.5, 0.5),
            // level with the tip, only the last edge flips the sign, and the result is negative.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        // Squared distances are enough for comparing edges, so one square root at the end does for
        // the whole outline.
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// Joins shapes: a point is inside the result if it is inside one of them. At least one value
    /// is required, because the first is read without a check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Min(params ReadOnlySpan<float> d)
    {
        float m = d[0];
        for (int i = 1; i < d.Length; i++) m = MathF.Min(m, d[i]);
        return m;
    }

    /// <summary>
    /// Keeps only what both shapes cover. A bare difference serves as a half plane: p.Y - 0.45 is
    /// negative above y 0.45, which is how Lock trims its ring to a shackle.
    /// </summary>
    static float Max(float a, float b) => MathF.Max(a, b);

    /// <summary>A with B cut out of it.</summary>
    static float Sub(float a, float b) => MathF.Max(a, -b);
}
