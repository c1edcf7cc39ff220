using System.Globalization;
using Zelvo.Engine;

namespace Kaspen;

/// <summary>Pages of authors ("/dovrin_studio/dovrin/list").</summary>
public class AuthorListController : SimpleListController<AuthorData, Author>
{
    public AuthorListController()
    {
        var body = new AuthorRequestBean { aid = 1, uid = Constants.GetUserInfo()?.uid ?? 0, page = 1, ctype = 4 };
        request = new ListWebRequest<AuthorData, Author>(this, Constants.URL_GET_AUTHORS, body);
    }

    public override void OnRequestSucces(AuthorData data, bool isRefresh)
    {
        Log.Info("OnRequestSucces---------data:" + KaspenJson.Serialize(data));
        base.OnRequestSucces(data, isRefresh);
    }

    protected override IEnumerable<Author>? EntriesOf(AuthorData data) => data.dovrins;

    protected override float FillLocation => 0;
}

/// <summary>The list of authors; it loads its first page when it starts.</summary>
public class AuthorList : BaseList<Author>
{
    public AuthorListController? controller;

    public override void Start()
    {
        controller ??= new AuthorListController();
        controller.GetData(this);
    }

    public override void RefreshData() => controller?.GetData(this, true);

    public override void More() => controller?.GetMoreData(this);

    public override Author GetItem(int index) => controller!.GetItem(index);
}

/// <summary>One author: avatar, name, number of themes and of models; a tap opens the author screen.</summary>
public class AuthorListItem : Component, IRecyclerViewItem
{
    public Image pic = null!;
    public Text themeNum = null!;
    public Text workNum = null!;
    public Text authorName = null!;
    public Sprite? defaultPic;
    public Author? author;
    public BaseList<Author>? baseList;
    public ImageLoader imageLoader = new();
    public Button? button;

    public override void Awake()
    {
        BrickListItem.Wire(button, ToAuthor);
        baseList ??= GetComponentInParent<BaseList<Author>>();
        defaultPic ??= pic.Sprite;
    }

    public override void OnCloned(Component original, CloneMap map) => imageLoader = new ImageLoader();

    public void OnUpdateItem(int index)
    {
        baseList ??= GetComponentInParent<BaseList<Author>>();
        if (baseList == null) return;
        author = baseList.GetItem(index);
        Show();
    }

    public void Show()
    {
        var a = author!;
        authorName.text = a.uname ?? "";
        themeNum.text = "系列:" + a.mtcount.ToString(CultureInfo.InvariantCulture);
        workNum.text = "作品:" + a.shcount.ToString(CultureInfo.InvariantCulture);
        pic.Sprite = defaultPic;
        if (string.IsNullOrEmpty(a.upic)) return;
        StartTask(imageLoader.LoadImage(a.upic, r =>
        {
            if (r.url == author?.upic && r.sprite != null) pic.Sprite = r.sprite;
        }));
    }

    public void ToAuthor()
    {
        if (author == null) return;
        // A second tap while the screen opens would stack a second copy of it.
        if (ScreenManager.GetScreen(AuthorController.SCREEN) != null) return;
        Constants.SetAuthor(author);
        ScreenManager.LoadScreen(AuthorController.SCREEN, LoadMode.Additive);
    }
}
