using System.Globalization;
using Popbot.Platform.Logging;
using Popbot.Platform.Time;

namespace Popbot.Platform.Scene;

/// <summary>
/// Keeps a fault that repeats from flooding the log: a step that throws on every frame would
/// otherwise write a stack trace 60 times a second for as long as the game runs. The first exception
/// of each kind (the type of the component or system it came from, the step, the exception's type) is
/// written whole, stack trace included. The same kind again is only counted; the count goes out as one
/// line once the repeats have gone on for <see cref="Interval"/> seconds of the world's real clock —
/// at the next repeat, or at the end of the frame when they have stopped — and whatever is still
/// counted at quit is written then, so every exception is accounted for. A repeat costs a table
/// look-up and an increment: nothing is allocated beyond the exception itself.
/// </summary>
internal sealed class ExceptionReports
{
    /// <summary>Real seconds one count line covers at most while a fault repeats.</summary>
    public const double Interval = 5.0;

    private readonly Log _log;
    private readonly Clock _clock;
    private readonly Dictionary<Kind, Repeats> _kinds = new();

    // Kinds holding repeats not yet written, and the earliest moment one of their lines is due.
    private int _counting;
    private double _due = double.PositiveInfinity;

    public ExceptionReports(Log log, Clock clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>
    /// Reports <paramref name="ex"/> from <paramref name="step"/> of a <paramref name="source"/>
    /// (a behaviour's type, a system's); <paramref name="context"/> names the object it is about.
    /// </summary>
    public void Report(Exception ex, Type? source, string step, string? context)
    {
        var kind = new Kind(source, step, ex.GetType());
        if (!_kinds.TryGetValue(kind, out var repeats))
        {
            _kinds.Add(kind, new Repeats());
            _log.Error($"exception in {source?.Name ?? "?"}.{step}", ex, context);
            return;
        }
        double now = _clock.UnscaledTime;
        if (repeats.Count == 0)
        {
            repeats.Since = now;
            _counting++;
            _due = Math.Min(_due, now + Interval);
        }
        repeats.Count++;
        repeats.Context = context;
        if (now - repeats.Since >= Interval)
            Write(kind, repeats, now);
    }

    /// <summary>Writes the count lines that are due, or with <paramref name="all"/> every count held (at quit).</summary>
    public void Flush(bool all = false)
    {
        if (_counting == 0)
            return;
        double now = _clock.UnscaledTime;
        if (!all && now < _due)
            return;
        _due = double.PositiveInfinity;
        foreach (var (kind, repeats) in _kinds)
        {
            if (repeats.Count == 0)
                continue;
            if (all || now - repeats.Since >= Interval)
                Write(kind, repeats, now);
            else
                _due = Math.Min(_due, repeats.Since + Interval);
        }
    }

    private void Write(Kind kind, Repeats repeats, double now)
    {
        int count = repeats.Count;
        _log.Error(
            string.Create(
                CultureInfo.InvariantCulture,
                $"exception in {kind.Source?.Name ?? "?"}.{kind.Step}: {kind.Exception.FullName} repeated {count} more {(count == 1 ? "time" : "times")} in the last {now - repeats.Since:0.0} s"),
            repeats.Context);
        repeats.Count = 0;
        repeats.Context = null;
        _counting--;
    }

    private readonly record struct Kind(Type? Source, string Step, Type Exception);

    private sealed class Repeats
    {
        public int Count;
        public double Since;
        public string? Context;
    }
}
