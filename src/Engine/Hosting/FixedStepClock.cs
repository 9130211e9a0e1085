using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// The fixed clock of headless and replayed window runs: time is the origin plus whole steps,
/// never a running sum, so it never drifts and every platform counts it alike.
/// </summary>
public sealed class FixedStepClock
{
    double now, step, origin;
    long steps;

    public FixedStepClock(double step) => Step = step;

    /// <summary>Seconds since start.</summary>
    public double Now => now;

    /// <summary>The exact step in seconds; a change starts counting steps from now.</summary>
    public double Step
    {
        get => step;
        set
        {
            if (!(value > 0) || !double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the frame time must be a positive number of seconds");
            origin = now;
            steps = 0;
            step = value;
        }
    }

    /// <summary>The decimal a float was written as: 0.02f steps 0.02 s.</summary>
    public static double Decimal(float f) => double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Moves on one step; returns the seconds it moved.</summary>
    public double Advance()
    {
        double before = now;
        now = origin + ++steps * step;
        return now - before;
    }
}
