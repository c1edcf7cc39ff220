using System.Globalization;
using Kaspen;
using Zelvo.Engine;

/// <summary>
/// What the building screen is opened for, read from the keys the island map or the calendar stored:
/// the model record whose status the screen writes, and the model id of the completion request.
/// </summary>
public static class GameScreenConfig
{
    /// <summary>Model id and picture of the day's challenge, stored beside the other daily-challenge keys.</summary>
    public const string KEY_CURRENT_SIGN_SCID = "CurrentSignScid";
    public const string KEY_CURRENT_SIGN_PURL = "CurrentSignPurl";

    public static int StageScid(int land, int stage) => 1000 * land + stage;

    public static string StagePictureUrl(int land, int stage) =>
        Constants.IMAGE_HOST + "/pictures/stages/" + land + "/p" + stage.ToString("D2", CultureInfo.InvariantCulture) + ".png";

    /// <summary>The record and id for the current keys; the stored progress row is used when there is one.</summary>
    public static (Scheme item, int scid) FromPreferences()
    {
        int playerId = Constants.GetUserInfo()?.uid ?? 0;
        Scheme item;
        if (Constants.GetIntPref(Constants.KEY_START_SCENE) == Constants.START_SCENE_DAILY)
        {
            int did = Constants.GetIntPref(Constants.KEY_CURRENT_DID);
            int scid = Prefs.GetInt(KEY_CURRENT_SIGN_SCID, did);
            item = new Scheme { scid = scid, purl = Prefs.GetString(KEY_CURRENT_SIGN_PURL, ""), sname = did.ToString(CultureInfo.InvariantCulture) };
        }
        else
        {
            int land = Constants.GetIntPref(Constants.KEY_CURRENT_LAND), stage = Constants.GetIntPref(Constants.KEY_CURRENT_LEVEL);
            if (Constants.GetIntPref(Constants.KEY_START_SCENE) > 1) land = stage = 1;
            item = new Scheme { scid = StageScid(land, stage), purl = StagePictureUrl(land, stage), sname = land + "_" + stage };
        }
        item.playerId = playerId;
        try
        {
            var store = SQLite.GetInstance();
            if (store.Has(item))
            {
                var row = store.QueryItem(playerId, item.scid);
                item.status = row.status;
                item.doneIndexs = "";
            }
            else store.InsertItem(item);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("GameScreenConfig---progress store---" + e.Message);
        }
        return (item, item.scid);
    }
}
