using Kobble.Platform.Rendering;

namespace Kobble.Platform.UI;

/// <summary>The pictures the host knows how to draw.</summary>
public enum SpriteIcon
{
    None,
    Coin, Bone, Heart, Star, Trophy, Gift, Food, Energy, Speed, Clock, Video,
    Lock, Unlock, Check, Cross, Plus, Info, Shield,
    Play, Pause, Home, Restart, Settings, Sound, SoundOff, Music, MusicOff, Shop,
    ArrowLeft, ArrowRight, ArrowUp, ArrowDown,
    Paw, Jump, Attack, Tongue, Bark, Hand, Camera, Shirt, Hat,
}

/// <summary>The background shape a sprite draws behind its icon.</summary>
public enum SpriteShape { None, RoundedRect, Circle, Ring }

/// <summary>
/// A procedural picture: an optional background shape in one colour with an optional icon over it in another.
/// Sprites are shared and never change; make a new one for a new look.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    public SpriteShape Shape { get; init; }
    public Color ShapeColor { get; init; } = Color.White;

    /// <summary>Corner radius of a rounded background as a fraction of the shorter side (0 to 0.5).</summary>
    public float CornerRadius { get; init; } = 0.2f;

    public SpriteIcon Icon { get; init; }
    public Color IconColor { get; init; } = Color.White;

    /// <summary>The icon's share of the sprite's shorter side (1 fills it).</summary>
    public float IconScale { get; init; } = 0.7f;

    /// <summary>Width over height, for images that preserve the aspect.</summary>
    public float Aspect { get; init; } = 1f;

    public static Sprite Panel(Color color, float cornerRadius = 0.2f, string name = "Panel") =>
        new() { Name = name, Shape = SpriteShape.RoundedRect, ShapeColor = color, CornerRadius = cornerRadius };

    public static Sprite Circle(Color color, string name = "Circle") => new() { Name = name, Shape = SpriteShape.Circle, ShapeColor = color };

    public static Sprite Of(SpriteIcon icon, Color? iconColor = null, SpriteShape shape = SpriteShape.None, Color? shapeColor = null, string? name = null) =>
        new()
        {
            Name = name ?? icon.ToString(),
            Icon = icon,
            IconColor = iconColor ?? Color.White,
            Shape = shape,
            ShapeColor = shapeColor ?? Color.White,
            IconScale = shape == SpriteShape.None ? 1f : 0.7f,
        };

    public override string ToString() => $"Sprite({Name})";
}
