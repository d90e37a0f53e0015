namespace Fizzwell.Game;

/// <summary>A month of a year, as a schedule profile names it.</summary>
public class ScheduleNotificationProfile
{
    public int month;
    public int year;

    public ScheduleNotificationProfile(int month, int year)
    {
        this.month = month;
        this.year = year;
    }
}
