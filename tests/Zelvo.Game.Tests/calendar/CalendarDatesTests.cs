namespace Zelvo.Game.Tests.Calendar;

/// <summary>The date texts of the calendar: the date handed over by the island screen, the month asked for and the challenge's date key.</summary>
public sealed class CalendarDatesTests
{
    [Theory]
    [InlineData("2021-3-15", 2021, 3, 15)]
    [InlineData("2021-03-05", 2021, 3, 5)]
    [InlineData("2024-2-29", 2024, 2, 29)]
    public void A_handed_over_date_is_read_as_year_month_and_day(string text, int y, int m, int d) =>
        Assert.Equal(new DateTime(y, m, d), FlatCalendarController.ParseDate(text));

    // Anything else opens the calendar on today instead of failing.
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("2021-2-30")]
    [InlineData("2021-13-1")]
    [InlineData("2021-3")]
    [InlineData("2021-3-15-1")]
    [InlineData("-2021-3-15")]
    [InlineData("twenty-three-one")]
    public void Other_texts_are_no_date(string? text) => Assert.Null(FlatCalendarController.ParseDate(text));

    [Theory]
    [InlineData(2021, 3, 15, "2021315")]
    [InlineData(2021, 1, 11, "2021111")]
    [InlineData(2021, 11, 1, "2021111")]
    [InlineData(2026, 12, 24, "20261224")]
    public void The_date_key_writes_year_month_and_day_without_padding(int y, int m, int d, string key)
    {
        Assert.Equal(key, DailyChallengeKeys.DateKey(y, m, d));
        Assert.Equal(int.Parse(key), DailyChallengeKeys.LevelKey(new DateTime(y, m, d)));
    }

    [Theory]
    [InlineData(2021, 3, "2021-03")]
    [InlineData(2020, 12, "2020-12")]
    public void The_month_asked_for_is_padded(int y, int m, string text) => Assert.Equal(text, FlatCalendarController.MonthText(y, m));
}
