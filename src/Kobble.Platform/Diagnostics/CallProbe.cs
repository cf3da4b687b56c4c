namespace Kobble.Platform.Diagnostics;

/// <summary>
/// Bench-only attribution of a frame's time and bytes to the behaviour, routine or system that spent them: the
/// scene's call sites ask <see cref="Active"/> first and do nothing else while it is null, as it is in the game
/// and the tests. Calls nest (a message sent from an Update).
/// </summary>
internal abstract class CallProbe
{
    /// <summary>The probe listening, on the one thread the bench runs; null everywhere else.</summary>
    internal static CallProbe? Active;

    internal abstract void Begin();

    internal abstract void End(object who, string what);
}
