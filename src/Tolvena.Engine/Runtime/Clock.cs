namespace Tolvena.Engine;

/// <summary>
/// The one source of time: engine time, delays and the wall clock all read it,
/// so that a test can run the whole app on a clock it moves by hand.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never goes back.</summary>
    double Seconds { get; }

    /// <summary>The wall clock, in UTC.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;

#pragma warning disable RS0030 // the one place that reads the machine's wall clock
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    double seconds;

    public ManualClock(DateTime startUtc) => Start = startUtc;

    public ManualClock() : this(new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc)) { }

    public DateTime Start { get; }

    public double Seconds => Volatile.Read(ref seconds);

    public DateTime UtcNow => Start.AddSeconds(Seconds);

    public void Advance(double by)
    {
        if (by < 0)
            throw new ArgumentOutOfRangeException(nameof(by), "a clock never goes back");
        Volatile.Write(ref seconds, seconds + by);
    }
}
