using Zelvo.Engine;

namespace Kaspen;

/// <summary>The player's own models straight from the progress database (finished ones when <see cref="isDone"/>), with a placeholder when there are none.</summary>
public sealed class PageMine : Component
{
    public bool isDone;
    public List<Scheme> list = new();
    public SceneNode? empty;
    public SceneNode? content;
    public RecyclerView recyclerView = null!;
    private CallBack? onRefreshMine;

    public override void Awake()
    {
        onRefreshMine = GetDataFromDB;
        EventCenter.AddListener(EventDefine.RefreshMine, onRefreshMine);
        recyclerView ??= GetComponent<RecyclerView>()!;
    }

    public override void OnDestroy()
    {
        if (onRefreshMine != null) EventCenter.RemoveListener(EventDefine.RefreshMine, onRefreshMine);
    }

    public override void Start() => GetDataFromDB();

    public void GetDataFromDB()
    {
        list.Clear();
        content?.SetActive(true);
        int uid = Constants.GetUserInfo()?.uid ?? 0;
        list.AddRange(SQLite.GetInstance().QueryList(uid, isDone ? Constants.STATUS_COMPLETE : Constants.STATUS_PLAYING));
        if (list.Count == 0)
        {
            content?.SetActive(false);
            empty?.SetActive(true);
            return;
        }
        empty?.SetActive(false);
        recyclerView.ChangeCount(list.Count, true, 0);
    }

    public Scheme GetItem(int index) => list[index];
}
