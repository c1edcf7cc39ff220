using System.Collections;
using Zelvo.Engine;

namespace Kaspen;

/// <summary>
/// Loads the player's own models of one status from the progress database, all at once: the list is
/// complete after its first load, so asking for more does nothing while a refresh always queries again.
/// </summary>
public class ListDBRequest
{
    public const int STATUS_IDLE = 0;
    public const int STATUS_LOADING = 1;
    public const int STATUS_FULL = 2;

    public int status = STATUS_IDLE;
    public readonly BaseListController<SchemeData, Scheme> controller;
    public bool isRefresh;
    /// <summary>The model status the list shows (<see cref="Constants.STATUS_PLAYING"/> or <see cref="Constants.STATUS_COMPLETE"/>).</summary>
    public readonly int type;

    public ListDBRequest(BaseListController<SchemeData, Scheme> controller, int type)
    {
        this.controller = controller;
        this.type = type;
    }

    public void GetData()
    {
        isRefresh = true;
        LoadData();
    }

    public void GetMoreData()
    {
        Log.Info("GetMoreData--------------------------");
        if (status != STATUS_IDLE) return;
        isRefresh = false;
        LoadData();
    }

    public void LoadData()
    {
        var owner = controller.baseList;
        if (owner == null || owner.IsDestroyed)
        {
            Log.Info("LoadData---------no list view bound---type:" + type);
            return;
        }
        status = STATUS_LOADING;
        owner.StartTask(Request(isRefresh));
    }

    private IEnumerator Request(bool refresh)
    {
        int uid = Constants.GetUserInfo()?.uid ?? 0;
        var rows = SQLite.GetInstance().QueryList(uid, type);
        yield return null;
        controller.OnRequestSucces(new SchemeData { schemes = rows }, refresh);
    }
}
