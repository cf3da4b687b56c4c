namespace Kobble.Platform.Input;

/// <summary>The game's virtual controls, declared once. The names are the ones the behaviours read.</summary>
public static class Controls
{
    public const string HorizontalMove = "HorizontalMove";
    public const string VerticleMove = "VerticleMove";
    public const string HorizontalTouch = "HorizontalTouch";
    public const string VerticleTouch = "VerticleTouch";

    public const string Jump = "Jump";
    public const string Attack = "Attack";
    public const string Sad = "sad";
    public const string Run = "run";
    public const string Toungue = "Toungue";
    public const string TimeButton = "TimeButton";
    public const string FeedButton = "FeedButton";
    public const string InteractionButt = "InteractionButt";
    public const string PauseButton = "PauseButton";
    /// <summary>Opens photo mode in a level; in photo mode it takes the picture.</summary>
    public const string PhotoMode = "PhotoMode";
    /// <summary>Down for one frame when the pad in use goes away (unplugged, its battery flat): a level pauses.</summary>
    public const string PadLost = "PadLost";

    public static readonly string[] Axes = [HorizontalMove, VerticleMove, HorizontalTouch, VerticleTouch];
    public static readonly string[] Buttons = [Jump, Attack, Sad, Run, Toungue, TimeButton, FeedButton, InteractionButt, PauseButton, PhotoMode];
}
