
namespace Zagmotor.Platform;

/// <summary>The device clock: local wall-clock time and its conversion to and from UTC.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime ToUniversal(DateTime local);
    DateTime ToLocal(DateTime utc);
}

/// <summary>A clock in a given time zone; the system clock by default, or a fixed time for tests.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new(TimeZoneInfo.Local);
    private readonly TimeZoneInfo _zone;
    private readonly Func<DateTime> _utcNow;

    public SystemClock(TimeZoneInfo zone, Func<DateTime>? utcNow = null)
    {
        _zone = zone;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public TimeZoneInfo Zone => _zone;

    public DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(_utcNow(), _zone), DateTimeKind.Local);

    public DateTime ToUniversal(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        var t = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (_zone.IsInvalidTime(t)) t = t.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(t, _zone);
    }

    public DateTime ToLocal(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) return utc;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), _zone), DateTimeKind.Local);
    }
}
