using Zelvo.Engine;

/// <summary>Hint and preview modes: they work through the looks of the placement components.</summary>
public sealed partial class GameController
{
    public void TogglePreview()
    {
        PlayClick();
        PreView(!isPreview);
    }

    public void PreView(bool isPreview)
    {
        this.isPreview = isPreview;
        if (isPreview)
        {
            if (imgPreview != null && previewOpen != null) imgPreview.Sprite = previewOpen;
            CloseHint();
        }
        else if (imgPreview != null && previewClose != null) imgPreview.Sprite = previewClose;
        foreach (var copy in WaitingCopies()) copy.PreView(isPreview);
    }

    public void ClosePreview()
    {
        if (isPreview) PreView(false);
    }

    public void ToggleHint()
    {
        if (isHinting) CloseHint();
        else Hint();
    }

    public void Hint()
    {
        if (level == null || group.ChildCount == 0) return;
        isHinting = true;
        var first = group.GetChild(0).GetComponent<Dovrin>()!;
        first.Hint();
        foreach (var piece in level.Children)
            if (piece != first.target) piece.SetActive(false);
        ClosePreview();
    }

    public void CloseHint()
    {
        if (!isHinting) return;
        isHinting = false;
        if (level != null)
            foreach (int index in DoneIndexes(item.doneIndexs))
                if (index >= 0 && index < level.ChildCount) level.GetChild(index).SetActive(true);
        foreach (var copy in group.Children) copy.GetComponent<Dovrin>()?.AddToGroup();
    }

    /// <summary>The piece indexes of a done list such as "[0][3][1]"; parts that are not numbers are skipped.</summary>
    public static List<int> DoneIndexes(string? doneIndexs)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(doneIndexs)) return result;
        var parts = doneIndexs.Split(']');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            string part = parts[i].StartsWith('[') ? parts[i][1..] : parts[i];
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                result.Add(n);
        }
        return result;
    }

    private IEnumerable<Dovrin> WaitingCopies()
    {
        foreach (var holder in new[] { items, group })
            foreach (var copy in holder.Children)
                if (copy.GetComponent<Dovrin>() is { } d) yield return d;
    }
}
