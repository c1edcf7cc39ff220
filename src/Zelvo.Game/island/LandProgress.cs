using System.Globalization;
using Zelvo.Engine;

/// <summary>What a stage icon shows: finished, the one to play now, or not yet open.</summary>
public enum StageState
{
    Finished,
    ToPlay,
    Locked,
}

/// <summary>
/// The progress record "newest_complete_land_level" ("island_stage", e.g. "3_4") and the rules that derive
/// every stage's state from it. No nodes: <see cref="LevelLoad"/> applies the results to the scenery.
/// </summary>
public readonly record struct LandProgress(int NewestLand, int CompleteStage)
{
    public static readonly LandProgress Start = new(1, 0);

    /// <summary>The stored record text ("" when absent).</summary>
    public static string RecordText => Prefs.GetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, "");

    /// <summary>Reads the stored record. <paramref name="clampStage"/> (the start-up reading) turns a stage below 0 into 0.</summary>
    public static LandProgress Read(bool clampStage = false) => Parse(RecordText, clampStage);

    /// <summary>
    /// Parses a record: island below 2 reads as 1; text shorter than 3 characters is the start (1, 0).
    /// A damaged number reads as the start's value instead of stopping the screen.
    /// </summary>
    public static LandProgress Parse(string? text, bool clampStage = false)
    {
        if (text == null || text.Length < 3) return Start;
        var parts = text.Split('_');
        int land = Number(parts[0], 1);
        int stage = parts.Length > 1 ? Number(parts[1], 0) : 0;
        if (land < 2) land = 1;
        if (clampStage && stage <= 0) stage = 0;
        return new LandProgress(land, stage);
    }

    /// <summary>The record's island number alone (1 when absent, below 2 reads as 1), as <c>EnterIsland</c> reads it.</summary>
    public static int ReadNewestLand() => Parse(RecordText).NewestLand;

    public static void Store(int land, int stage) =>
        Prefs.SetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, land.ToString(CultureInfo.InvariantCulture) + "_" + stage.ToString(CultureInfo.InvariantCulture));

    private static int Number(string text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>
    /// Stages finished on the island shown: the record's own count on the newest island, all of them
    /// (boss included) on an earlier island, none beyond it.
    /// </summary>
    public int CompleteStageOn(int shownLand, int normalStageCount) =>
        shownLand == NewestLand ? CompleteStage
        : shownLand < NewestLand ? normalStageCount + 1
        : 0;

    /// <summary>Whether the player may travel on from <paramref name="shownLand"/>: an earlier island, or the newest one finished.</summary>
    public bool CanMoveOn(int shownLand, int normalStageCount) =>
        shownLand < NewestLand || (shownLand == NewestLand && CompleteStage == normalStageCount + 1);

    /// <summary>Whether stage <paramref name="stage"/> of the island shown was finished before (replay).</summary>
    public bool WasFinished(int shownLand, int stage) =>
        (shownLand == NewestLand && CompleteStage >= stage) || shownLand < NewestLand;

    /// <summary>The state of stage <paramref name="stage"/> when <paramref name="completeStage"/> stages are finished.</summary>
    public static StageState StateOf(int stage, int completeStage) =>
        stage <= completeStage ? StageState.Finished
        : stage == completeStage + 1 ? StageState.ToPlay
        : StageState.Locked;

    /// <summary>The stage number in an icon's name: the second piece split at "_" ("level_3_gl" is 3); 0 without one.</summary>
    public static int StageNumberOf(string nodeName)
    {
        var parts = nodeName.Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public override string ToString() => NewestLand + "_" + CompleteStage;
}
