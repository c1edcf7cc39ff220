using System.Globalization;
using Kaspen;
using Zelvo.Engine;

/// <summary>
/// The keys the building screen reads to build a daily challenge, and the challenge's date key
/// (year, month and day unpadded, "2021315"), which doubles as its stage number on island 0.
/// </summary>
public static class DailyChallengeKeys
{
    public static string DateKey(int year, int month, int day) =>
        year.ToString(CultureInfo.InvariantCulture) + month.ToString(CultureInfo.InvariantCulture) + day.ToString(CultureInfo.InvariantCulture);

    public static int LevelKey(DateTime date) => int.Parse(DateKey(date.Year, date.Month, date.Day), CultureInfo.InvariantCulture);

    /// <summary>The package addresses of the challenge.</summary>
    public static void StoreAddresses(DateSchemes day)
    {
        Prefs.SetString(Constants.KEY_CURRENT_SIGN_SIMX, day.surl ?? "");
        Prefs.SetString(Constants.KEY_CURRENT_SIGN_JSON, day.curl ?? "");
    }

    /// <summary>Everything "Game" needs for the challenge <paramref name="day"/> with date key <paramref name="levelKey"/>.</summary>
    public static void Store(DateSchemes day, int levelKey)
    {
        StoreAddresses(day);
        Prefs.SetInt(Constants.KEY_CURRENT_LAND, 0);
        Prefs.SetInt(Constants.KEY_CURRENT_LEVEL, levelKey);
        Prefs.SetInt(Constants.KEY_CURRENT_DID, day.did);
        Prefs.SetInt(GameScreenConfig.KEY_CURRENT_SIGN_SCID, day.scid);
        Prefs.SetString(GameScreenConfig.KEY_CURRENT_SIGN_PURL, day.bpic ?? "");
        Prefs.SetInt(Constants.KEY_START_SCENE, Constants.START_SCENE_DAILY);
    }
}
