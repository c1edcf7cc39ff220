using System.Numerics;
using Zelvo.Engine;

/// <summary>Group feeding and the drags announced by the tray.</summary>
public sealed partial class GameController
{
    public void CheckDone(bool isInit, bool isShowAni)
    {
        if (group.ChildCount > 0) return;
        if (items.ChildCount > 0) RefreshGroup();
        else OnLevelComplete(isInit, isShowAni);
    }

    /// <summary>Moves the next block of five (or the rest) from "Items" to "Group".</summary>
    public void RefreshGroup()
    {
        var moving = new List<SceneNode>(GROUP_COUNT);
        int waiting = items.ChildCount;
        if (waiting < GROUP_COUNT)
        {
            moving.AddRange(items.Children);
        }
        else
        {
            int k = items.GetChild(0).GetComponent<Dovrin>()!.index;
            int b = k - k % GROUP_COUNT + GROUP_COUNT - 1;
            int take = Math.Min(Math.Min(waiting, GROUP_COUNT), GROUP_COUNT - k % GROUP_COUNT);
            for (int i = 0; i < take; i++)
            {
                var copy = items.GetChild(i);
                int index = copy.GetComponent<Dovrin>()!.index;
                if (index > b) break;
                moving.Add(copy);
                if (index >= b) break;
            }
        }
        foreach (var copy in moving)
        {
            copy.SetParent(group, worldPositionStays: true);
            copy.GetComponent<Dovrin>()!.AddToGroup();
        }
        scrollView?.ChangeCount(group.ChildCount);
    }

    public void OnItemDrag(int type, int index, Vector2 position)
    {
        if (index < 0 || index >= group.ChildCount) return;
        var copy = group.GetChild(index);
        var dovrin = copy.GetComponent<Dovrin>();
        if (dovrin == null) return;
        switch (type)
        {
            case 0:
                tips?.HideStage2();
                ClosePreview();
                dovrin.StartMove(position);
                ChangeLayer("Item", copy);
                PlayDragSound();
                break;
            case 1:
                dovrin.Move(position);
                break;
            case 2:
                tips?.HideStage1();
                tips?.ShowStage2();
                if (dovrin.EndMove(position))
                {
                    SaveDone(dovrin.index);
                    RemoveStoreItem(index);
                    CloseHint();
                }
                else ChangeLayer("ItemHide", copy);
                break;
        }
    }

    public void SaveDone(int index) => item.doneIndexs += "[" + index + "]";

    public void RemoveStoreItem(int index)
    {
        SceneNode.DestroyImmediate(group.GetChild(index));
        scrollView?.RemoveItem(index);
        CheckDone(false, true);
        Progress.instance?.ChangeFill(items.ChildCount + group.ChildCount);
    }
}
