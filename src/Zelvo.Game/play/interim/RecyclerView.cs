using System.Numerics;
using Zelvo.Engine;

/// <summary>Horizontal list of tray cells (interim: one cell per entry, laid out side by side).</summary>
public sealed class RecyclerView : Component
{
    public RectTransform content = null!;
    public float cellWidth = 210, cellHeight = 210, spacing = 6;
    /// <summary>Builds one cell under the content; set by the layout.</summary>
    public Func<RectTransform, StoreItem> createCell = null!;
    private readonly List<StoreItem> cells = [];
    public int Count { get; private set; }

    public IReadOnlyList<StoreItem> Cells => cells;

    public void ChangeCount(int n)
    {
        Count = n;
        while (cells.Count < n) cells.Add(createCell(content));
        Rebind();
    }

    public void RemoveItem(int index)
    {
        if (index < 0 || index >= Count) return;
        Count--;
        Rebind();
    }

    private void Rebind()
    {
        float total = Count * cellWidth + Math.Max(Count - 1, 0) * spacing;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            bool used = i < Count;
            cell.Node.SetActive(used);
            if (!used) continue;
            var rt = cell.Node.RectTransform();
            rt.AnchoredPosition = new Vector2(-total / 2 + cellWidth / 2 + i * (cellWidth + spacing), 0);
            cell.OnUpdateItem(i);
        }
    }
}
