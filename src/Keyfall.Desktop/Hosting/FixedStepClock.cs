namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Turns the window's uneven frame times into whole steps of the game's one step length, so the
/// game plays the same on any display (and a replay plays back frame for frame). What is left of
/// a frame waits for the next one.
/// </summary>
internal sealed class FixedStepClock
{
    /// <summary>The length of one game step.</summary>
    public const float Step = 1f / 60f;

    /// <summary>The most steps one refresh catches up; after a longer stall the game just goes on, as a paused one would.</summary>
    public const int MaxStepsPerFrame = 6;

    // A frame this close to a common display period counts as exactly that period: a 60 Hz
    // display's frames come a little early or late, and without this an accumulator would now
    // and then run two steps in one refresh and none in the next, a visible hitch.
    private const double SnapTolerance = 0.0015;
    private static readonly double[] s_periods = { Step / 2.0, Step, Step * 2.0 };

    private double _pending;

    /// <summary>Time waiting for the next step, in seconds.</summary>
    public double Pending => _pending;

    /// <summary>Adds one refresh's time and answers how many game steps to run for it.</summary>
    public int Advance(float frameSeconds)
    {
        double t = Math.Max(0.0, frameSeconds);
        foreach (double period in s_periods)
            if (Math.Abs(t - period) < SnapTolerance * period / Step) t = period;
        _pending += t;
        int steps = 0;
        // The small allowance keeps a run of exact periods from falling a hair short of a step.
        while (_pending >= Step - 1e-7 && steps < MaxStepsPerFrame)
        {
            _pending -= Step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _pending >= Step) _pending = 0;
        if (_pending < 0) _pending = 0;
        return steps;
    }
}
