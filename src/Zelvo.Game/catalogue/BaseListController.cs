namespace Kaspen;

/// <summary>
/// Owns the entries of one list already loaded, the remembered scroll position and the binding to at
/// most one view; it outlives the views it is bound to, so a re-bound view shows its entries at once.
/// K is the record one answer carries, T the entry.
/// </summary>
public abstract class BaseListController<K, T>
{
    public List<T> list = new();
    /// <summary>The list's remembered <see cref="RecyclerView.windowTop"/>.</summary>
    public float location;
    public BaseList<T>? baseList;

    public abstract void GetData(BaseList<T> baseList, bool isRefresh);

    public abstract void GetMoreData(BaseList<T> baseList);

    public abstract void OnRequestSucces(K data, bool isRefresh);

    public abstract void OnRequestFail(bool isRefresh, Response response);

    public int GetListCount() => list.Count;

    public T GetItem(int index) => list[index];

    public void GetData(BaseList<T> baseList) => GetData(baseList, false);

    public void RefreshLocation(float location) => this.location = location;

    /// <summary>Drops the binding when <paramref name="view"/> is the bound view (it is re-bound elsewhere).</summary>
    public void Unbind(BaseList<T> view)
    {
        if (ReferenceEquals(baseList, view)) baseList = null;
    }
}

/// <summary>
/// A controller over pages of the web API. Subclasses say which entries an answer carries
/// (<see cref="EntriesOf"/>) and where a filled view returns to (<see cref="FillLocation"/>).
/// </summary>
public abstract class SimpleListController<K, T> : BaseListController<K, T>
{
    public ListWebRequest<K, T> request = null!;

    public override void GetData(BaseList<T> baseList, bool isRefresh)
    {
        this.baseList = baseList;
        if (list.Count == 0 || isRefresh) request.GetData();
        else baseList.OnFillData(list.Count, true, location);
    }

    public override void GetMoreData(BaseList<T> baseList)
    {
        this.baseList = baseList;
        request.GetMoreData();
    }

    public override void OnRequestSucces(K data, bool isRefresh)
    {
        if (isRefresh) list.Clear();
        var entries = EntriesOf(data);
        if (entries != null) list.AddRange(entries);
        baseList?.OnFillData(list.Count, isRefresh, FillLocation);
    }

    public override void OnRequestFail(bool isRefresh, Response response) =>
        baseList?.OnFillData(list.Count, isRefresh, FillLocation);

    /// <summary>The entries of one answer, in server order.</summary>
    protected abstract IEnumerable<T>? EntriesOf(K data);

    /// <summary>Where the view is placed after a load: the remembered position, or the top (0).</summary>
    protected virtual float FillLocation => location;
}
