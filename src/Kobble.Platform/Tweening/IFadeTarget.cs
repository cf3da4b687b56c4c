namespace Kobble.Platform.Tweening;

/// <summary>Anything with an opacity a fade tween can drive (UI graphics implement it). 0 is clear, 1 opaque.</summary>
public interface IFadeTarget
{
    float Alpha { get; set; }
}
