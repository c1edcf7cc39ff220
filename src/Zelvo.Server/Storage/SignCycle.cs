namespace Zelvo.Server.Storage;

/// <summary>The daily sign-in cycle: consecutive server days count up; a missed day or a full cycle starts over.</summary>
public static class SignCycle
{
    /// <summary>Days already signed in the current cycle, as seen on <paramref name="today"/> before signing.</summary>
    public static int CountBeforeSigning(int signCount, int signDay, int today, int cycleLength)
    {
        if (signDay == today) return signCount;
        if (signDay == today - 1 && signCount < cycleLength) return signCount;
        return 0;
    }

    /// <summary>Whether today's sign-in is done.</summary>
    public static bool SignedToday(int signDay, int today) => signDay == today;
}
