/*
 * Supplies a local date and time to readers of a ModuleValueHolder. GetDateTime takes it from the
 * runtime's clock or builds it from the six part references, which are read and checked on each
 * call. ToModuleString makes the text from that result, and SetNewValue goes the other way,
 * filling the parts from another holder's date.
 */
using System.Globalization;

namespace Tolvena.Kit;

/// <summary>A local date and time: now, today, or built from six parts.</summary>
public class DateTimeReferenceHolder : ModuleValueHolder
{
    public IntReference year = new();
    public IntReference month = new();
    public IntReference day = new();
    public IntReference hour = new();
    public IntReference minute = new();
    public IntReference second = new();

    public override DateTime? GetDateTime
    {
        get
        {
            switch (GetSourceValueHolderType)
            {
                case SourceReferenceTypes.DateTimeToday:
                    return LocalNow().Date;
                case SourceReferenceTypes.DateTimeNow:
                    return LocalNow();
            }
            int y = year.GetValue, mo = month.GetValue, d = day.GetValue;
            // Years, months and days count from 1, so a 0 in one of them means no date, while the
            // time parts may be 0. The checks must come before DaysInMonth, which throws on a year
            // or month out of range. For 29 February 2023 it gives 28, so the result is null.
            if (y <= 0 || mo <= 0 || d <= 0)
                return null;
            int h = hour.GetValue, mi = minute.GetValue, s = second.GetValue;
            // Parts that form no date (month 13, hour 24, 30 February) give no date rather than failing the reader.
            if (y > 9999 || mo > 12 || d > DateTime.DaysInMonth(y, mo) || h is < 0 or > 23 || mi is < 0 or > 59 || s is < 0 or > 59)
                return null;
            return new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local);
        }
    }

    public override string? GetString => ToModuleString(null!);

    public override string? ToModuleString(string stringFormat)
    {
        if (GetDateTime is not { } date)
            return null;
        return string.IsNullOrEmpty(stringFormat) ? date.ToString(CultureInfo.CurrentCulture) : date.ToString(stringFormat, CultureInfo.CurrentCulture);
    }

    /// <summary>Copies the holder's date into the six parts as constants; nothing when it has none.</summary>
    public void SetNewValue(ModuleValueHolder holder)
    {
        if (!holder.Exists() || holder.GetDateTime is not { } date)
            return;
        // Whole seconds are the finest part kept; any fraction of the copied date is dropped.
        year.Constant(date.Year);
        month.Constant(date.Month);
        day.Constant(date.Day);
        hour.Constant(date.Hour);
        minute.Constant(date.Minute);
        second.Constant(date.Second);
    }

    public void SetNewValue(EventArgumentHolder argument) => SetNewValue(argument?.ValueHolder!);

    internal static DateTime LocalNow() => Runtime.Current.Clock.UtcNow.ToLocalTime();
}
