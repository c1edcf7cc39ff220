using System.Globalization;
using Kaspen;
using Zelvo.Engine;

/// <summary>The 37 day slots of the widget and their looks: disabled, default, normal, event and selected.</summary>
public sealed partial class FlatCalendar
{
    public const string ICON_COMPLETE = "img/icon_complete", ICON_FOCUS = "img/icon_focue", ICON_FOCUS_COMPLETE = "img/icon_focue_complete";

    /// <summary>Font size of an empty slot's text.</summary>
    public int disabledFontSize = 20;

    private sealed record Slot(SceneNode node, Button? button, Image? image, Text? text);

    private Slot[] slots = [];

    private void FindSlots()
    {
        slots = new Slot[max_day_slots];
        for (int i = 1; i <= max_day_slots; i++)
        {
            var node = Node.FindDeep("Slot_" + i);
            if (node == null)
            {
                Log.Error("FlatCalendar------------------:slot missing---name:Slot_" + i);
                slots[i - 1] = new Slot(new SceneNode("Slot_" + i), null, null, null);
                continue;
            }
            var button = node.GetComponent<Button>();
            string name = node.Name;
            button?.OnClick.AddListener(() => DayTapped(name));
            slots[i - 1] = new Slot(node, button, node.GetComponent<Image>(), node.GetComponentInChildren<Text>(true));
        }
    }

    private Slot? SlotOf(int number) => number >= 1 && number <= slots.Length ? slots[number - 1] : null;

    private Slot? SlotOfDay(int day) => SlotOf(currentTime.dayOffset + day);

    /// <summary>The number written in slot <paramref name="numSlot"/> (0 when it holds none).</summary>
    public int getDayInSlot(int numSlot) =>
        SlotOf(numSlot)?.text is { } t && int.TryParse(t.Content, NumberStyles.None, CultureInfo.InvariantCulture, out int d) ? d : 0;

    /// <summary>The node of slot <paramref name="numSlot"/> (1 to 37).</summary>
    public SceneNode? SlotNode(int numSlot) => SlotOf(numSlot)?.node;

    /// <summary>Month drawn without challenges (initialisation, month change, today).</summary>
    public void populateAllSlot(int month, int year)
    {
        DisableAll();
        for (int d = 1; d <= currentTime.totalDays; d++)
        {
            var slot = SlotOfDay(d);
            if (slot == null) continue;
            if (checkEventExist(currentTime.year, currentTime.month, d)) EventLook(slot);
            else DefaultLook(slot);
            WriteEmptyRangeDay(slot, d);
        }
    }

    /// <summary>Month drawn with its challenges (in increasing date order); finished ones become events.</summary>
    public void populateAllSlot(int monthNumber, int year, List<DateSchemes> list)
    {
        Log.Info("monthNumber =" + monthNumber + " year = " + year);
        DisableAll();
        foreach (var s in list)
            if (s.state == 1 && !checkEventExist(year, monthNumber, s.date))
                addEvent(year, monthNumber, s.date, new EventObj("Event", "Description"));
        int startDay = list.Count > 0 ? list[0].date - 1 : 0;
        int endDay = list.Count > 0 ? list[^1].date - 1 : 0;
        Log.Info("startDay = " + startDay + " endDay = " + endDay);
        for (int i = 0; i < currentTime.totalDays; i++)
        {
            int d = i + 1;
            var slot = SlotOfDay(d);
            if (slot == null) continue;
            if (i < startDay || i > endDay)
            {
                NormalLook(slot);
                WriteEmptyRangeDay(slot, d);
            }
            else
            {
                if (checkEventExist(year, monthNumber, d)) EventLook(slot);
                else NormalLook(slot);
                WriteDay(slot, d);
            }
        }
    }

    public void markSelectionDay(int day)
    {
        if (SlotOfDay(day) is { } slot)
        {
            if (slot.image != null)
            {
                slot.image.Enabled = true;
                slot.image.Sprite = Resources.Load<Sprite>(checkEventExist(currentTime.year, currentTime.month, day) ? ICON_FOCUS_COMPLETE : ICON_FOCUS);
                slot.image.Color = Color.White;
            }
            if (slot.text != null) slot.text.Color = Color.Black;
        }
        if (label_dayOfWeek != null) label_dayOfWeek.Content = ChineseWeekday(currentTime.dayOfWeek);
        if (label_dayNumber != null) label_dayNumber.Content = currentTime.day.ToString(CultureInfo.InvariantCulture);
    }

    public void unmarkSelctionDay(int day)
    {
        if (checkEventExist(currentTime.year, currentTime.month, day)) return;
        if (SlotOfDay(day) is { } slot) DefaultLook(slot);
    }

    private void DisableAll()
    {
        foreach (var slot in slots)
        {
            if (slot.button != null) slot.button.Enabled = false;
            if (slot.image != null) slot.image.Enabled = false;
            if (slot.text != null)
            {
                slot.text.Enabled = false;
                slot.text.FontSize = disabledFontSize;
            }
        }
    }

    private static void DefaultLook(Slot slot) => PlainLook(slot, Color.Black);

    private static void NormalLook(Slot slot) => PlainLook(slot, FlatCalendarStyle.color_dayTextNormal);

    private static void PlainLook(Slot slot, Color text)
    {
        if (slot.button != null) slot.button.Enabled = true;
        if (slot.image != null) slot.image.Enabled = false;
        if (slot.text != null)
        {
            slot.text.Enabled = true;
            slot.text.Color = text;
        }
    }

    private static void EventLook(Slot slot)
    {
        if (slot.button != null) slot.button.Enabled = true;
        if (slot.image != null)
        {
            slot.image.Enabled = true;
            slot.image.Sprite = Resources.Load<Sprite>(ICON_COMPLETE);
            slot.image.Color = FlatCalendarStyle.color_dayTextEvent;
        }
        if (slot.text != null)
        {
            slot.text.Enabled = true;
            slot.text.Color = FlatCalendarStyle.color_dayTextEvent;
        }
    }

    /// <summary>A day outside the challenges' range: cleared, tappable, no picture, in the bubble colour.</summary>
    private static void WriteEmptyRangeDay(Slot slot, int day)
    {
        if (slot.text != null) slot.text.Content = "";
        if (slot.button != null) slot.button.Enabled = true;
        if (slot.image != null) slot.image.Enabled = false;
        WriteDay(slot, day);
        if (slot.text != null) slot.text.Color = FlatCalendarStyle.color_bubbleEvent;
    }

    private static void WriteDay(Slot slot, int day)
    {
        if (slot.text != null) slot.text.Content = day.ToString(CultureInfo.InvariantCulture);
    }
}
