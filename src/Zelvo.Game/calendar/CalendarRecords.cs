/// <summary>The month the calendar widget shows and its selected day; a value, copied into every callback.</summary>
public record struct TimeObj
{
    public int year;
    /// <summary>1 to 12.</summary>
    public int month;
    /// <summary>Selected day of the month.</summary>
    public int day;
    /// <summary>Days in the month.</summary>
    public int totalDays;
    /// <summary>English weekday name of the selected day ("Monday" … "Sunday").</summary>
    public string dayOfWeek;
    /// <summary>Weekday index of the month's first day, Monday 0 … Sunday 6.</summary>
    public int dayOffset;
}

/// <summary>One event stored for a day of the calendar widget.</summary>
public record struct EventObj(string name, string description);
