using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>
/// The HUD's list of objective rows: one row per objective, made from a template, stacked top to bottom in a
/// container that grows by one row height per row. Rows stay until the scene ends.
/// </summary>
public sealed class UILevelObjectiveManager : Behaviour
{
    /// <summary>Height of one row in canvas units.</summary>
    public const float RowHeight = 70f;

    /// <summary>The row template (inactive); its parent is the list container.</summary>
    public SceneNode? RowObject;

    /// <summary>Where new rows go.</summary>
    public SceneNode? TabInstantiateTo;

    public List<SceneNode> LQTList = [];
    public SceneNode? temp;
    public UILevelObjectiveRow? TempUILOR;

    /// <summary>Makes a level's rows ahead (at its load): starting the objectives then copies nothing.</summary>
    public void PrepareRows(int rows, int mostTarget)
    {
        if (!RowObject.IsAlive()) return;
        Scene.GetSystem<CopyStock>().Prepare(RowObject, TabInstantiateTo, rows);
        LQTList.Capacity = Math.Max(LQTList.Capacity, LQTList.Count + rows);
        UILevelObjectiveRow.PrepareCounts(mostTarget);
    }

    public void SpawnRow(string key, string detail, int target)
    {
        if (!RowObject.IsAlive()) return;
        var row = temp = Scene.GetSystem<CopyStock>().Take(RowObject, TabInstantiateTo);
        var r = row.GetBehaviour<UILevelObjectiveRow>();
        if (r.IsAlive()) r.InitializedRow(key, detail, target);
        var container = RowObject.Parent;
        var containerRect = container.OrNull()?.GetBehaviour<RectTransform>();
        if (containerRect.IsAlive()) containerRect.SizeDelta = new Vector2(0f, containerRect.Size.Y + RowHeight);
        // Rows stack under each other in the order they were made.
        var rowRect = row.GetBehaviour<RectTransform>();
        if (rowRect.IsAlive()) rowRect.AnchoredPosition = new Vector2(rowRect.AnchoredPosition.X, LQTList.Count * RowHeight);
        row.SetActive(true);
        LQTList.Add(row);
    }

    public void ChangeRowValue(string key, int count)
    {
        for (int i = 0; i < LQTList.Count; i++)
        {
            if (!LQTList[i]) continue;
            TempUILOR = LQTList[i].GetBehaviour<UILevelObjectiveRow>();
            if (TempUILOR.IsAlive() && TempUILOR.NameOfTask == key) TempUILOR.ChangeRowValue(count);
        }
    }
}
