using Kaspen;
using Zelvo.Engine;

namespace Zelvo.Game.Tests.Catalogue;

/// <summary>A model list view over a probe recycler, with an empty placeholder beside its content.</summary>
public sealed class ProbeSchemeList : BaseList<Scheme>
{
    public BaseListController<SchemeData, Scheme>? controller;
    public int fills;
    public List<(int count, bool isRefresh, float location)> fillLog = [];

    public override void OnFillData(int count, bool isRefresh, float location)
    {
        fills++;
        fillLog.Add((count, isRefresh, location));
        base.OnFillData(count, isRefresh, location);
    }

    public override void RefreshData() => controller?.GetData(this, true);

    public override void More() => controller?.GetMoreData(this);

    public override Scheme GetItem(int index) => controller!.GetItem(index);

    /// <summary>Lets a test drive the scroll handler as the scroll area would.</summary>
    public void Scrolled() => OnScrollValueChanged(default);
}

/// <summary>Pages of "/dovrin_studio/scheme/new/list" of one list kind.</summary>
public sealed class ProbeSchemeController : SimpleListController<SchemeData, Scheme>
{
    public readonly SchemeRequestBean body;
    public readonly List<(bool isRefresh, Response response)> failures = [];

    public ProbeSchemeController(string url, int stype, int cid = 0)
    {
        body = new SchemeRequestBean { aid = 1, uid = Constants.GetUserInfo()?.uid ?? 0, page = 1, cid = cid, ctype = 4, stype = stype };
        request = new ListWebRequest<SchemeData, Scheme>(this, url, body);
    }

    protected override IEnumerable<Scheme>? EntriesOf(SchemeData data) => data.schemes;

    public override void OnRequestFail(bool isRefresh, Response response)
    {
        failures.Add((isRefresh, response));
        base.OnRequestFail(isRefresh, response);
    }
}

/// <summary>The own-models list of one status, loaded from the progress database.</summary>
public sealed class ProbeDbController : BaseListController<SchemeData, Scheme>
{
    public readonly ListDBRequest request;

    public ProbeDbController(int type) => request = new ListDBRequest(this, type);

    public override void GetData(BaseList<Scheme> baseList, bool isRefresh)
    {
        this.baseList = baseList;
        if (list.Count == 0 || isRefresh) request.GetData();
        else baseList.OnFillData(list.Count, true, location);
    }

    public override void GetMoreData(BaseList<Scheme> baseList)
    {
        this.baseList = baseList;
        request.GetMoreData();
    }

    public override void OnRequestSucces(SchemeData data, bool isRefresh)
    {
        if (isRefresh) list.Clear();
        list.AddRange(data.schemes ?? []);
        baseList?.OnFillData(list.Count, isRefresh, location);
    }

    public override void OnRequestFail(bool isRefresh, Response response) => baseList?.OnFillData(list.Count, isRefresh, location);
}

/// <summary>A recycler list of 100-unit rows in a 1000-unit viewport with a <see cref="ProbeSchemeList"/> on it.</summary>
public sealed class PagedListFixture : IDisposable
{
    public RecyclerFixture Recycler { get; } = new();
    public ProbeSchemeList View { get; }
    public SceneNode Empty { get; }

    public PagedListFixture()
    {
        var area = Recycler.List.Node;
        Empty = new SceneNode("Empty", area.Parent) { Layer = Layers.UI };
        Empty.SetActive(false);
        View = area.AddComponent<ProbeSchemeList>();
        View.empty = Empty;
        View.content = Recycler.Content.Node;
        Recycler.Engine.Host.Step();
    }

    public Zelvo.Game.Tests.Core.EngineHarness Harness => Recycler.Engine;

    public void Dispose()
    {
        SQLite.CloseIfOpen();
        Recycler.Dispose();
    }
}
