using Zelvo.Engine;

namespace Kaspen;

/// <summary>
/// The player's own models of one status (1 in progress, 2 finished) from the progress database.
/// Reloads on <see cref="EventDefine.RefreshMine"/>; while hidden it only notes the change and reloads
/// when it is shown again.
/// </summary>
public sealed class MineList : BaseList<Scheme>
{
    public int type = Constants.STATUS_PLAYING;
    public MineListController controller = null!;
    public bool isNeedRefreshData;
    private CallBack? onRefreshMine;

    public override void Awake()
    {
        base.Awake();
        onRefreshMine = OnRefreshMine;
        EventCenter.AddListener(EventDefine.RefreshMine, onRefreshMine);
    }

    public override void OnDestroy()
    {
        if (onRefreshMine != null) EventCenter.RemoveListener(EventDefine.RefreshMine, onRefreshMine);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (!isNeedRefreshData) return;
        isNeedRefreshData = false;
        // Shown for the first time, the list loads when it starts.
        if (controller != null) RefreshData();
    }

    public override void Start()
    {
        Log.Info("MineList---------------------------------------Start:" + Node.ActiveInHierarchy);
        controller ??= new MineListController(type);
        RefreshData();
    }

    public override void RefreshData()
    {
        Log.Info("MineList---------------------------------------RefreshData:" + Node.ActiveInHierarchy);
        controller ??= new MineListController(type);
        controller.GetData(this, true);
    }

    public void OnRefreshMine()
    {
        if (Node.ActiveInHierarchy) RefreshData();
        else isNeedRefreshData = true;
    }

    public override void OnFillData(int count, bool isRefresh, float location)
    {
        Log.Info("MineList---OnFillData----------------------------------------count:" + count + "---isRefresh:" + isRefresh);
        // Without any model the placeholder shows (when the layout gave one); otherwise an empty answer changes nothing.
        if (count > 0 || (isRefresh && empty != null)) base.OnFillData(count, isRefresh, location);
    }

    public override void More() => controller?.GetMoreData(this);

    public override Scheme GetItem(int index) => controller.GetItem(index);
}
