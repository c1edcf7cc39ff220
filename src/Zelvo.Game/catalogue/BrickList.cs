using System.Numerics;
using Zelvo.Engine;

namespace Kaspen;

/// <summary>The models of one list kind: a category (pager pages), an author or a theme.</summary>
public class BrickListController : SimpleListController<SchemeData, Scheme>
{
    public readonly int cid;

    public BrickListController(int cid, int stype, int mid, int mtid)
    {
        this.cid = cid;
        var body = new SchemeRequestBean
        {
            aid = 1, uid = Constants.GetUserInfo()?.uid ?? 0, page = 1, cid = cid, ctype = 4, stype = stype, mid = mid, mtid = mtid,
        };
        request = new ListWebRequest<SchemeData, Scheme>(this, Constants.URL_GET_LIST, body);
    }

    public SchemeRequestBean Body => (SchemeRequestBean)request.request;

    protected override IEnumerable<Scheme>? EntriesOf(SchemeData data) => data.schemes;
}

/// <summary>
/// A vertical grid of model cards. As a page of the catalogue's pager (<see cref="stype"/> 1) it is
/// re-bound to a category's controller on every binding; as a stand-alone list (author or theme
/// screen) it creates its own controller when it starts.
/// </summary>
public class BrickList : BaseList<Scheme>, IRecyclerViewItem
{
    public const int STYPE_CATEGORY = 1, STYPE_AUTHOR = 2, STYPE_THEME = 3;

    public BrickListController? currentController;
    public int stype = STYPE_CATEGORY;

    public override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        currentController = null;
    }

    public override void Start()
    {
        if (stype == STYPE_CATEGORY) return;
        int mtid = GetComponentInParent<ThemeController>()?.GetThemeId() ?? 0;
        int mid = GetComponentInParent<AuthorController>()?.GetAuthorId() ?? 0;
        currentController = new BrickListController(0, stype, mid, mtid);
        currentController.GetData(this);
    }

    public void OnUpdateItem(int index)
    {
        currentController?.Unbind(this);
        var owner = BrickController.instance;
        if (owner == null || index >= owner.controllers.Count) return;
        currentController = owner.GetController(index);
        // The page still shows the previous category: empty it until the new one's entries arrive.
        if (currentController.GetListCount() == 0 && scrollView.itemCount > 0) scrollView.ChangeCount(0, true, 0);
        currentController.GetData(this);
    }

    protected override void OnScrollValueChanged(Vector2 value)
    {
        if (currentController == null) return;
        currentController.RefreshLocation(scrollView.windowTop);
        if (scrollView.IsNeedLoadMore()) More();
    }

    public override void RefreshData() => currentController?.GetData(this, true);

    public override void More() => currentController?.GetMoreData(this);

    public override Scheme GetItem(int index) => currentController!.GetItem(index);
}
