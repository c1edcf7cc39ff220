using System.Collections;
using Zelvo.Engine;

/// <summary>Counts down, second by second, the time left until the next local midnight, in the label of
/// its node's first child. The count is not re-synchronised with the clock once started.</summary>
public class TimeController : Component
{
    public int hour;
    public int minute;
    public int second;
    public int showSeconds;
    public SceneNode? TextObject;

    /// <summary>The device's local time; tests set a fixed one.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    public override void Start()
    {
        var now = Now();
        Log.Info("Current Date = " + now.Hour + ":" + now.Minute + ":" + now.Second);
        showSeconds = 86400 - now.Hour * 3600 - now.Minute * 60 - now.Second;
        Split();
        TextObject = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        StartTask(Time());
    }

    private void Split()
    {
        hour = showSeconds / 3600;
        minute = showSeconds % 3600 / 60;
        second = showSeconds % 60;
    }

    private IEnumerator Time()
    {
        while (showSeconds >= 0)
        {
            Split();
            var label = TextObject?.GetComponent<Text>();
            if (label != null) label.text = string.Format("{0:D2}:{1:D2}:{2:d2}", hour, minute, second);
            yield return new WaitForSeconds(1);
            showSeconds--;
        }
    }
}
