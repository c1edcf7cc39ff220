using Zelvo.Engine;

/// <summary>
/// The colours of the month widget as seventeen process-wide values, filled from one of four schemes,
/// and the painting of the widget's named nodes. The calendar screen uses <see cref="COLORS_TYPE.GREEN_SEA"/>,
/// whose frame is transparent so the screen's own artwork shows through.
/// </summary>
public static class FlatCalendarStyle
{
    public enum COLORS_TYPE { GREEN_SEA = 0, RED_CARPET = 1, ORANGE_JUICE = 2, GOOGLE_MATERIAL = 3 }

    public const string WIDGET_NODE = "FlatCalendar";

    public static Color color_header, color_subheader, color_body, color_footer, color_dayTextNormal, color_dayTextEvent,
        color_bubbleEvent, color_bubbleSelectionMarker, color_numberEvent, color_year, color_month, color_day, color_dayOfWeek,
        color_Events, color_ButtonRight, color_ButtonLeft, color_Home;

    static FlatCalendarStyle() => Fill(0);

    // One row per scheme, the seventeen colours in the order of the fields above (0–255 RGBA).
    private static readonly byte[][][] Schemes =
    [
        [
            [0, 112, 113, 0], [122, 0, 0, 0], [0, 125, 126, 0], [67, 77, 87, 0], [255, 255, 255, 255], [255, 255, 255, 255],
            [0, 0, 0, 255], [255, 255, 255, 255], [238, 105, 105, 255], [255, 255, 255, 0], [0, 0, 0, 255], [255, 255, 255, 0],
            [255, 255, 255, 0], [255, 255, 255, 0], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255],
        ],
        [
            [210, 26, 53, 255], [122, 0, 0, 100], [184, 28, 62, 255], [67, 77, 87, 255], [255, 255, 255, 255], [210, 26, 53, 255],
            [255, 255, 255, 255], [255, 255, 255, 255], [238, 105, 105, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 0],
            [255, 255, 255, 0], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255],
        ],
        [
            [255, 108, 28, 255], [160, 193, 83, 255], [240, 89, 7, 255], [67, 77, 87, 255], [255, 255, 255, 255], [255, 108, 28, 255],
            [255, 255, 255, 255], [255, 255, 255, 255], [238, 105, 105, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255],
            [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255],
        ],
        [
            [33, 150, 243, 255], [0, 112, 128, 255], [255, 255, 255, 255], [67, 77, 87, 255], [0, 0, 0, 255], [255, 255, 255, 255],
            [21, 101, 192, 255], [21, 101, 192, 255], [238, 105, 105, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255],
            [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255], [255, 255, 255, 255],
        ],
    ];

    /// <summary>Nodes painted with an image colour, and nodes painted with a text colour.</summary>
    private static (string node, Func<Color> colour)[] ImageNodes =>
    [
        ("Header", () => color_header), ("SubHeader", () => color_subheader), ("Body", () => color_body), ("Footer", () => color_footer),
        ("Right_btn", () => color_ButtonRight), ("Left_btn", () => color_ButtonLeft), ("Calendar_Btn", () => color_Home),
    ];

    private static (string node, Func<Color> colour)[] TextNodes =>
    [
        ("NumberEvents", () => color_numberEvent), ("Year", () => color_year), ("Month", () => color_month),
        ("Day_Title1", () => color_day), ("Day_Title2", () => color_dayOfWeek), ("Events", () => color_Events),
    ];

    /// <summary>Fills the colours from scheme <paramref name="style"/>, paints the nodes and redraws the widget on today.</summary>
    public static void changeUIStyle(int style)
    {
        var today = FlatCalendar.Now();
        changeUIStyle(style, today.Year, today.Month, today.Day);
    }

    /// <summary>As <see cref="changeUIStyle(int)"/>, redrawing the widget on the given date.</summary>
    public static void changeUIStyle(int style, int y, int m, int d)
    {
        var widget = SceneNode.FindNode(WIDGET_NODE)?.GetComponent<FlatCalendar>();
        applyStyle(style, widget?.Node);
        if (widget == null) return;
        widget.setCurrentTime(y, m, d);
        widget.updateCalendar(widget.currentTime.month, widget.currentTime.year);
        widget.markSelectionDay(widget.currentTime.day);
    }

    /// <summary>Fills the colours and paints the named nodes, looked up under <paramref name="scope"/> first.</summary>
    public static void applyStyle(int style, SceneNode? scope)
    {
        Fill(style);
        foreach (var (name, colour) in ImageNodes)
            if (Find(scope, name)?.GetComponent<Image>() is { } image) image.Color = colour();
        foreach (var (name, colour) in TextNodes)
            if (Find(scope, name)?.GetComponent<Text>() is { } text) text.Color = colour();
        // The weekday row reads like the day numbers on the body.
        for (int i = 1; i <= 7; i++)
            if (scope?.FindDeep("Week_" + i)?.GetComponent<Text>() is { } week) week.Color = color_dayTextNormal;
    }

    private static SceneNode? Find(SceneNode? scope, string name) => scope?.FindDeep(name) ?? SceneNode.FindNode(name);

    // Any other number keeps the colours already held.
    private static void Fill(int style)
    {
        if (style < 0 || style >= Schemes.Length) return;
        var s = Schemes[style];
        Color C(int i) => Color.FromRgba32(s[i][0], s[i][1], s[i][2], s[i][3]);
        color_header = C(0); color_subheader = C(1); color_body = C(2); color_footer = C(3);
        color_dayTextNormal = C(4); color_dayTextEvent = C(5); color_bubbleEvent = C(6); color_bubbleSelectionMarker = C(7);
        color_numberEvent = C(8); color_year = C(9); color_month = C(10); color_day = C(11); color_dayOfWeek = C(12);
        color_Events = C(13); color_ButtonRight = C(14); color_ButtonLeft = C(15); color_Home = C(16);
    }
}
