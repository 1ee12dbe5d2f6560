namespace Tessellink.Framework;

/// <summary>How often a local notification repeats.</summary>
public enum NotificationRepeatInterval
{
    NONE = 0,
    MINUTE = 1,
    HOUR = 2,
    DAY = 3,
    WEEK = 4,
    MONTH = 5,
    YEAR = 6,
}
