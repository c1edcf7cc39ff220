using Zelvo.Engine;

namespace Kaspen;

/// <summary>One entry of the player's cabinets: a cabinet showing a model, an empty cabinet, or the store entry.</summary>
public sealed class CabinetListItem : Component, IRecyclerViewItem
{
    public RawImage pic = null!;
    public SceneNode show = null!;
    public SceneNode add = null!;
    public SceneNode buy = null!;
    public Cabinet? cabinet;
    public CabinetList? baseList;
    public ImageLoader? imageLoader;
    public SceneNode? morePop;
    public LoadingAndToast? loadingAndToast;
    public Texture? itemDefault;
    public bool isShowMore;
    public Button? btnMore, btnChange, btnRemove, btnAdd, btnBuy;
    private bool buttonsBound;

    /// <summary>The last answer to a removal (tests read it).</summary>
    public Response? lastResponse;

    public override void Awake()
    {
        baseList ??= Node.GetComponentInParent<CabinetList>();
        if (pic != null) itemDefault ??= pic.Texture;
        imageLoader ??= new ImageLoader();
    }

    private void BindButtons()
    {
        if (buttonsBound) return;
        buttonsBound = true;
        CabinetCellButton.Bind(btnMore, ToggleMore);
        CabinetCellButton.Bind(btnChange, Change);
        CabinetCellButton.Bind(btnRemove, Remove);
        CabinetCellButton.Bind(btnAdd, ToEdit);
        CabinetCellButton.Bind(btnBuy, ToStore);
    }

    public void OnUpdateItem(int index)
    {
        baseList ??= Node.GetComponentInParent<CabinetList>();
        if (baseList == null) return;
        BindButtons();
        CloseMore();
        if (baseList.IsLastItem(index))
        {
            cabinet = null;
            buy.SetActive(true);
            add.SetActive(false);
            show.SetActive(false);
            return;
        }
        buy.SetActive(false);
        cabinet = baseList.GetItem(index);
        Show();
    }

    private void Show()
    {
        var shown = cabinet!;
        if (shown.cbstate != 0)
        {
            add.SetActive(false);
            show.SetActive(true);
            pic.Texture = itemDefault;
            string url = shown.scpurl ?? "";
            if (url.Length > 0)
                StartTask((imageLoader ??= new ImageLoader()).LoadImagePic(url, r =>
                {
                    if (cabinet != null && r.url == cabinet.scpurl) pic.Texture = r.texture2D;
                }, 0));
        }
        else
        {
            add.SetActive(true);
            show.SetActive(false);
        }
        Log.Info("Show----------------------------------------------------------------------:url:" + shown.cbpurl);
    }

    public void ToStore() => ScreenManager.LoadScreen(CabinetStoreLayout.NAME, LoadMode.Additive);

    public void ToEdit()
    {
        if (cabinet == null) return;
        Constants.SetCabinetId(cabinet.ucbid);
        ScreenManager.LoadScreen(CabinetEditLayout.NAME, LoadMode.Additive);
    }

    public void Change()
    {
        CloseMore();
        ToEdit();
    }

    public void ToggleMore()
    {
        isShowMore = !isShowMore;
        morePop?.SetActive(isShowMore);
    }

    public void CloseMore()
    {
        isShowMore = false;
        morePop?.SetActive(false);
    }

    public void Remove()
    {
        CloseMore();
        if (cabinet == null) return;
        loadingAndToast ??= Node.GetComponentInParent<LoadingAndToast>();
        loadingAndToast?.StartLoading();
        StartTask(RequestApi.GetInstance().Request(Constants.REQUEST_CODE_COMMON, Constants.URL_EDIT_CABINET,
            CabinetRequests.EditBody(cabinet.ucbid, 0), OnResponse));
    }

    public void OnResponse(Response response)
    {
        lastResponse = response;
        var (answer, mess) = CabinetRequests.Read<BaseResponseBean>(response);
        if (response.code == Response.SUCCESS)
        {
            Log.Info("OnResponse---------Remove success:" + response.response);
            if (answer is { stat: Constants.RESPONSE_CODE_SUCCESS }) EventCenter.Broadcast(EventDefine.RefreshUserCaninet);
            else Log.Info("OnResponse---------Remove error1:" + mess);
        }
        else Log.Info("OnResponse---------Remove error2:" + mess);
        loadingAndToast?.EndLoading(mess);
    }
}
