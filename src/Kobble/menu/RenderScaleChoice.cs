using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Menu;

/// <summary>
/// The settings panel's "Detail" button: each press steps the 3D view's resolution through Auto, 100, 90, 80, 70,
/// 60 and 50 per cent and stores the choice; the label shows it whenever the panel opens.
/// </summary>
public sealed class RenderScaleChoice : Behaviour
{
    /// <summary>The choices in order; 0 is Auto (the game holds 60 frames a second).</summary>
    public static readonly int[] Choices = [0, 100, 90, 80, 70, 60, 50];

    public Text? Label;

    protected override void OnEnable() => Show();

    public int Current => GameSettings.ReadRenderScale(Runtime.Prefs);

    public void Next()
    {
        int at = Array.IndexOf(Choices, Current);
        Runtime.Prefs.SetInt(PrefKeys.RenderScale, Choices[(at + 1) % Choices.Length]);
        Show();
    }

    public static string Describe(int choice) => choice == 0 ? "Auto" : choice + "%";

    void Show()
    {
        if (Label.IsAlive()) Label.Content = Describe(Current);
    }
}
