namespace Kobble.Platform.Input;

/// <summary>
/// The controls that drive menus and dialogs: Escape or the pad's B goes back, Enter or the pad's A presses, the
/// arrows or the d-pad move the focus. The host feeds them under these names; tests press them the same way.
/// </summary>
public static class MenuControls
{
    public const string Back = "MenuBack";
    public const string Submit = "MenuSubmit";
    public const string Up = "MenuUp";
    public const string Down = "MenuDown";
    public const string Left = "MenuLeft";
    public const string Right = "MenuRight";

    public static readonly string[] All = [Back, Submit, Up, Down, Left, Right];
}
