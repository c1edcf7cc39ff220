using Zelvo.Engine;

namespace Kaspen;

/// <summary>One of the player's own models: its picture, name and whether it is finished and its piece count.</summary>
public sealed class MineListItem : Component, IRecyclerViewItem
{
    public RawImage pic = null!;
    public Text title = null!;
    public Text state = null!;
    public Texture? itemDefault;
    public Scheme? scheme;
    public ImageLoader imageLoader = new();
    private MineList? mineList;
    private PageMine? pageMine;

    public override void Awake()
    {
        if (pic != null) itemDefault ??= pic.Texture;
        mineList = Node.GetComponentInParent<MineList>();
        pageMine = Node.GetComponentInParent<PageMine>();
    }

    public void OnUpdateItem(int index)
    {
        scheme = mineList != null ? mineList.GetItem(index) : pageMine?.GetItem(index);
        if (scheme == null) return;
        title.text = scheme.sname ?? "";
        state.text = (scheme.status == Constants.STATUS_COMPLETE ? "已完成" : "进行中") + " · " + scheme.tcount + "块";
        pic.Texture = itemDefault;
        string url = scheme.purl ?? "";
        if (url.Length > 0)
            StartTask(imageLoader.LoadImagePic(url, r =>
            {
                if (scheme != null && r.url == scheme.purl) pic.Texture = r.texture2D;
            }, 0));
    }
}
