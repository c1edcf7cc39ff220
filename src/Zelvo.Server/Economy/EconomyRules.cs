namespace Zelvo.Server.Economy;

/// <summary>The amounts of the game's economy (see the server README); the only source of every amount paid.</summary>
public static class EconomyRules
{
    public const int StageReward = 20;
    public const int BossStageReward = 50;
    public const int StageReplayReward = 2;
    public const int CatalogueReward = 10;
    public const int CatalogueReplayReward = 0;
    public const int DailyReward = 30;
    public const int DailyReplayReward = 0;

    /// <summary>Rewards of the days of one sign-in cycle, first day first.</summary>
    public static readonly IReadOnlyList<int> SignCycleRewards = [10, 15, 20, 25, 30, 40, 60];

    /// <summary>The tip amounts a player may choose.</summary>
    public static readonly IReadOnlySet<int> TipAmounts = new HashSet<int> { 10, 30, 50 };

    /// <summary>Entries of one page of every paged list.</summary>
    public const int PageSize = 20;

    /// <summary>Value of <c>astate</c> after a watched reward advertisement; the other value (2) declines it.</summary>
    public const int AdWatched = 1;
    public const int AdDeclined = 2;

    /// <summary>Version of these rules, part of the seed fingerprint so that changed amounts reach the store.</summary>
    public const string Version = "rules-1";
}
