namespace Kobble.Platform.Tweening;

public interface IFadeTarget { float Alpha { get; set; } }
