namespace Kaspen;

/// <summary>The component of a list cell: told which entry it now shows, it fetches the entry itself.</summary>
public interface IRecyclerViewItem
{
    void OnUpdateItem(int index);
}
