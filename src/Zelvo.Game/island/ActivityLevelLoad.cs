/// <summary>The island screen's hooks for the activity and the daily-challenge entry.</summary>
public sealed partial class LevelLoad
{
    public ActivityController? activities;
    public ActivityDailyChallenge? dailyChallenge;

    partial void StartActivities(ref bool started)
    {
        if (activities == null) return;
        started = true;
        activities.GetActivityInfo();
    }

    partial void HandleActivityResponse(Response response, ref bool handled) =>
        handled = activities?.OnResponse(response) == true || dailyChallenge?.OnResponse(response) == true;

    partial void RequestDailyChallenge() => dailyChallenge?.GetDailyChallengeInfo();

    partial void OpenDailyChallenge(ref bool handled)
    {
        if (dailyChallenge == null) return;
        handled = true;
        dailyChallenge.DailyChallenge();
    }

    partial void OpenCalendar(ref bool handled)
    {
        if (dailyChallenge == null) return;
        handled = true;
        dailyChallenge.toSign();
    }
}
