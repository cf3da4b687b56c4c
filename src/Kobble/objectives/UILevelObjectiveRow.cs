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
        if (CounterText.IsAlive())
            CounterText.Content = count.ToString(CultureInfo.InvariantCulture) + " / " + objectCount.ToString(CultureInfo.InvariantCulture);
    }
}
