using Kaspen;
using Zelvo.Engine;

/// <summary>
/// The model catalogue: loads the categories, keeps one model list controller per category (so a page
/// re-bound to a category shows its entries at once, where the player left them) and drives the
/// category bar and the pager.
/// </summary>
public class BrickController : Component
{
    public static BrickController? instance;

    public List<Cate> cates = new();
    public List<BrickListController> controllers = new();
    public int currentIndex;
    public RecyclerView cateList = null!;
    public RecyclerView pageList = null!;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        var body = new CateRequestBean { aid = 1, uid = Constants.GetUserInfo()?.uid ?? 0, ctype = 3 };
        StartTask(RequestApi.GetInstance().Request(Constants.REQUEST_CODE_GET_CATES, Constants.URL_GET_CATES,
            KaspenJson.Serialize(body), OnResponse));
    }

    public void OnResponse(Response response)
    {
        if (response.requestCode != Constants.REQUEST_CODE_GET_CATES) return;
        List<Cate>? loaded = null;
        if (response.code == Response.SUCCESS)
        {
            Log.Info("OnResponse---------GetCates success:" + response.response);
            var answer = KaspenJson.TryDeserialize<DataResponseBean<CateData>>(response.response);
            if (answer is { stat: Constants.RESPONSE_CODE_SUCCESS }) loaded = answer.data?.cates;
        }
        else
        {
            Log.Info("OnResponse---------GetCates error:" + response.mess);
        }
        cates = loaded ?? new List<Cate>();
        cateList.ChangeCount(cates.Count, true, 0);
        controllers.Clear();
        foreach (var cate in cates) controllers.Add(new BrickListController(cate.cid, 1, 0, 0));
        // Each page fills the pager's window; its size is read when the pager builds its pages.
        if (!pageList.isViewInited) pageList.itemPrototype.SizeDelta = pageList.viewportRect.Size;
        pageList.ChangeCount(controllers.Count, true, 0);
    }

    public BrickListController GetController(int index) => controllers[index];

    public Cate GetCate(int index) => cates[index];

    /// <summary>Selects category <paramref name="index"/> and turns the pager to its page.</summary>
    public void ChangeCate(int index)
    {
        currentIndex = index;
        pageList.ScrollToIndex(index);
    }
}
