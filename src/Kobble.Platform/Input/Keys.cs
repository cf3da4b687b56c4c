namespace Kobble.Platform.Input;

/// <summary>
/// Raw keyboard keys and the two keyboard movement axes, for the desktop-only tools (the free-flying camera,
/// pointer hiding). The host feeds each key in <see cref="All"/> as a button of that name while it is held, and
/// <see cref="Horizontal"/> / <see cref="Vertical"/> from A/D and W/S (or the arrows). A touch device feeds none.
/// </summary>
public static class Keys
{
    public const string E = "e";
    public const string Q = "q";
    public const string Z = "z";
    public const string X = "x";
    public const string T = "t";
    public const string V = "v";
    public const string B = "b";
    public const string N = "n";
    public const string Space = "space";
    public const string LeftShift = "left shift";
    public const string LeftControl = "left ctrl";
    public const string Escape = "escape";

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    public static readonly string[] All = [E, Q, Z, X, T, V, B, N, Space, LeftShift, LeftControl, Escape];
    public static readonly string[] Axes = [Horizontal, Vertical];
}
