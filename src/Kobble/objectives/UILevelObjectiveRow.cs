using System.Globalization;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Objectives;

/// <summary>One objective's HUD row: its text, "count / target", a bar that fills, and a tick when done.</summary>
public sealed class UILevelObjectiveRow : Behaviour
{
    public string NameOfTask = "";
    public Text? DetailText;
    public Text? CounterText;
    public int objectCount;
    public Image? CountFillerImage;
    public SceneNode? TickImage;

    public void InitializedRow(string key, string detail, int target)
    {
        if (DetailText.IsAlive()) DetailText.Content = detail;
        objectCount = target;
        NameOfTask = key;
        ShowCount(0);
    }

    public void ChangeRowValue(int count)
    {
        ShowCount(count);
        if (CountFillerImage.IsAlive()) CountFillerImage.FillAmount = (float)count / objectCount;
        if (count >= objectCount && TickImage.IsAlive()) TickImage.SetActive(true);
    }

    void ShowCount(int count)
    {
        if (!CounterText.IsAlive()) return;
        CounterText.Content = (uint)objectCount < (uint)s_counts.Length && (uint)count <= (uint)objectCount
            ? s_counts[objectCount][count]
            : count.ToString(CultureInfo.InvariantCulture) + " / " + objectCount.ToString(CultureInfo.InvariantCulture);
    }

    // "count / total" for every total up to the largest prepared, so the HUD's counts make no strings in play
    static string[][] s_counts = [];

    /// <summary>Makes the counter texts of every total up to <paramref name="mostTarget"/> (at a level's load).</summary>
    public static void PrepareCounts(int mostTarget)
    {
        if (mostTarget < s_counts.Length) return;
        int from = s_counts.Length;
        Array.Resize(ref s_counts, mostTarget + 1);
        for (int total = from; total <= mostTarget; total++)
        {
            var texts = new string[total + 1];
            for (int n = 0; n <= total; n++) texts[n] = n.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
            s_counts[total] = texts;
        }
    }
}
