using System.CommandLine;
using System.Globalization;
using Zelvo.Content.Daily;

namespace Zelvo.Content.Commands;

/// <summary>"daily DATE OUT": writes one date's daily-challenge files into OUT.</summary>
public static class DailyCommand
{
    public static Command Create()
    {
        var date = new Argument<string>("date") { Description = "yyyy-MM-dd, from 2021-01-01 on" };
        var outDir = new Argument<string>("out") { Description = "folder to write into" };
        var cmd = new Command("daily", "Generate one date's daily challenge") { date, outDir };
        cmd.SetAction(r =>
        {
            if (!DateOnly.TryParseExact(r.GetValue(date), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) || d < DailyChallengeGenerator.FirstDate)
            {
                Console.Error.WriteLine("date must be yyyy-MM-dd, 2021-01-01 or later");
                return 2;
            }
            DailyChallengeGenerator.Build(d, r.GetValue(outDir)!);
            Console.WriteLine($"daily challenge {d:yyyy-MM-dd}: {DailyDesigns.Kind(DailyChallengeGenerator.Design(d).Template)}");
            return 0;
        });
        return cmd;
    }
}
