namespace Kobble.Platform.Services;

/// <summary>Where a banner sits on the screen, numbered as the ad network numbers its anchors.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>A banner's size in density-independent pixels, width x height.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public override string ToString() => $"{Width} x {Height}";
}
