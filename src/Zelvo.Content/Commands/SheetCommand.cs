using System.CommandLine;
using System.Globalization;
using Zelvo.Content.Daily;
using Zelvo.Content.Models.Designs;
using Zelvo.Content.Tools;

namespace Zelvo.Content.Commands;

/// <summary>"sheet FILE": writes a contact sheet of every model design (or of some, or of daily challenges).</summary>
public static class SheetCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("file") { Description = "PNG file to write" };
        var only = new Option<string?>("--only") { Description = "comma-separated labels (\"1/p03,cat\") to show alone" };
        var daily = new Option<string?>("--daily") { Description = "show daily challenges instead: FIRST-DATE,COUNT (\"2021-01-01,24\")" };
        var cell = new Option<int>("--cell") { Description = "picture size per model", DefaultValueFactory = _ => 220 };
        var cmd = new Command("sheet", "Write a contact sheet PNG of the models") { file, only, daily, cell };
        cmd.SetAction(r =>
        {
            var models = ModelSets.AllForSheet().ToList();
            if (r.GetValue(daily) is string d)
            {
                var parts = d.Split(',');
                var first = DateOnly.ParseExact(parts[0], "yyyy-MM-dd", CultureInfo.InvariantCulture);
                models = Enumerable.Range(0, int.Parse(parts[1], CultureInfo.InvariantCulture))
                    .Select(i => first.AddDays(i))
                    .Select(day => (day.ToString("MM-dd", CultureInfo.InvariantCulture) + " " + DailyDesigns.Kind(DailyChallengeGenerator.Design(day).Template), DailyChallengeGenerator.Model(day)))
                    .ToList();
            }
            if (r.GetValue(only) is string o)
            {
                var keep = o.Split(',').ToHashSet();
                models = models.Where(m => keep.Contains(m.Item1)).ToList();
            }
            File.WriteAllBytes(r.GetValue(file)!, ContactSheet.Render(models, r.GetValue(cell), r.GetValue(cell) > 300 ? 4 : 6));
            Console.WriteLine($"{models.Count} models -> {r.GetValue(file)}");
            return 0;
        });
        return cmd;
    }
}
