namespace Kaspen;

/// <summary>The player's own models of one status, all at once from the progress database.</summary>
public sealed class MineListController : BaseListController<SchemeData, Scheme>
{
    public readonly ListDBRequest request;

    public MineListController(int type) => request = new ListDBRequest(this, type);

    public override void GetData(BaseList<Scheme> baseList, bool isRefresh)
    {
        this.baseList = baseList;
        if (list.Count > 0 && !isRefresh)
        {
            baseList.OnFillData(list.Count, true, location);
            return;
        }
        request.GetData();
    }

    public override void GetMoreData(BaseList<Scheme> baseList)
    {
        this.baseList = baseList;
        request.GetMoreData();
    }

    public override void OnRequestSucces(SchemeData data, bool isRefresh)
    {
        if (isRefresh) list.Clear();
        if (data.schemes != null) list.AddRange(data.schemes);
        baseList?.OnFillData(list.Count, isRefresh, location);
    }

    public override void OnRequestFail(bool isRefresh, Response response) => baseList?.OnFillData(list.Count, isRefresh, location);
}
