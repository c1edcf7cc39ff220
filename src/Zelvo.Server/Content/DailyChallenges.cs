using System.Globalization;
using System.Text.RegularExpressions;
using Kaspen;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Api;
using Zelvo.Server.Economy;

namespace Zelvo.Server.Content;

/// <summary>
/// The daily challenges: one for every date from the first date to the server's today. Its id is the
/// date as yyyyMMdd, which is also its model id (no other model id lies in that range).
/// </summary>
public sealed partial class DailyChallenges
{
    public static readonly DateOnly DefaultFirstDate = new(2021, 1, 1);

    readonly ServerClock clock;
    readonly AssetUrls urls;

    public DailyChallenges(DailyChallengeSection section, ServerClock clock, AssetUrls urls)
    {
        this.clock = clock;
        this.urls = urls;
        FirstDate = DateOnly.TryParseExact(section.FirstDate, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var first)
            ? first : DefaultFirstDate;
        ManifestPattern = Or(section.ManifestPattern, "dovrin/public/daily/{did}.json");
        ContainerPattern = Or(section.ContainerPattern, "dovrin/public/daily/{did}.simx");
        FinishedPicturePattern = Or(section.FinishedPicturePattern, "pictures/daily/{did}_done.png");
        OpenPicturePattern = Or(section.OpenPicturePattern, "pictures/daily/{did}_open.png");
    }

    public DateOnly FirstDate { get; }
    public string ManifestPattern { get; }
    public string ContainerPattern { get; }
    public string FinishedPicturePattern { get; }
    public string OpenPicturePattern { get; }

    static string Or(string value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value;

    /// <summary>The date of a challenge id that has a challenge today, or null.</summary>
    public DateOnly? DateOfChallenge(int did)
    {
        if (DailyChallengeSection.DateOf(did) is not DateOnly date) return null;
        return date >= FirstDate && date <= clock.Today ? date : null;
    }

    /// <summary>Whether an id lies in the range reserved for daily challenges (any valid date).</summary>
    public static bool IsDailyRange(int scid) => scid >= 10000101 && DailyChallengeSection.DateOf(scid) != null;

    public GameModel? Model(int scid) => DateOfChallenge(scid) is DateOnly date
        ? new GameModel
        {
            Scid = scid,
            Kind = GameModelKind.Daily,
            FirstReward = EconomyRules.DailyReward,
            ReplayReward = EconomyRules.DailyReplayReward,
            Name = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            FileName = DailyChallengeSection.DidOf(date).ToString(CultureInfo.InvariantCulture),
            PicturePath = DailyChallengeSection.Fill(FinishedPicturePattern, date),
        }
        : null;

    public DateSchemes Describe(DateOnly date, bool finished) => new()
    {
        did = DailyChallengeSection.DidOf(date),
        scid = DailyChallengeSection.DidOf(date),
        date = date.Day,
        state = finished ? 1 : 0,
        curl = urls.Resource(DailyChallengeSection.Fill(ManifestPattern, date)),
        surl = urls.Resource(DailyChallengeSection.Fill(ContainerPattern, date)),
        bpic = urls.Image(DailyChallengeSection.Fill(FinishedPicturePattern, date)),
        spic = urls.Image(DailyChallengeSection.Fill(OpenPicturePattern, date)),
    };

    /// <summary>The dates of a month that have a challenge, in date order (none for months outside the range).</summary>
    public IEnumerable<DateOnly> DatesOfMonth(int year, int month)
    {
        var today = clock.Today;
        for (int day = 1; day <= DateTime.DaysInMonth(year, month); day++)
        {
            var date = new DateOnly(year, month, day);
            if (date < FirstDate) continue;
            if (date > today) yield break;
            yield return date;
        }
    }

    /// <summary>Reads "yyyy-MM" (the month of a calendar request).</summary>
    public static bool TryParseMonth(string? text, out int year, out int month)
    {
        year = month = 0;
        var match = MonthPattern().Match(text ?? "");
        if (!match.Success) return false;
        year = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        month = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        return year >= 1 && month is >= 1 and <= 12;
    }

    [GeneratedRegex(@"^(\d{4})-(\d{1,2})$")]
    private static partial Regex MonthPattern();

    /// <summary>Which pattern a pack path matches, with the challenge date, when it names a file of a challenge.</summary>
    public bool TryMatchFile(string packPath, out DailyFileKind kind, out DateOnly date)
    {
        foreach (var (candidate, pattern) in new[]
        {
            (DailyFileKind.Manifest, ManifestPattern), (DailyFileKind.Container, ContainerPattern),
            (DailyFileKind.FinishedPicture, FinishedPicturePattern), (DailyFileKind.OpenPicture, OpenPicturePattern),
        })
        {
            int at = pattern.IndexOf("{did}", StringComparison.Ordinal);
            if (at < 0) continue;
            string prefix = pattern[..at], suffix = pattern[(at + 5)..];
            if (!packPath.StartsWith(prefix, StringComparison.Ordinal) || !packPath.EndsWith(suffix, StringComparison.Ordinal)) continue;
            string middle = packPath[prefix.Length..^suffix.Length];
            if (middle.Length != 8 || !middle.All(char.IsAsciiDigit)) continue;
            if (DateOfChallenge(int.Parse(middle, CultureInfo.InvariantCulture)) is DateOnly d)
            {
                kind = candidate;
                date = d;
                return true;
            }
        }
        kind = default;
        date = default;
        return false;
    }
}

public enum DailyFileKind { Manifest, Container, FinishedPicture, OpenPicture }
