using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Timing;

/// <summary>Time of the running engine. Components read time only here, never from the wall clock.</summary>
public static class Time
{
    private static TimeState State => EngineContext.Current?.Time ?? throw new EngineException("No engine is running on this thread.");

    /// <summary>Game time in seconds since the first frame; inside a fixed step, the fixed step's time.</summary>
    public static float TimeSinceStart => State.InFixedStep ? State.FixedTime : State.TimeSinceStart;

    public static float UnscaledTimeSinceStart => State.UnscaledTimeSinceStart;

    /// <summary>The length of this frame in game seconds; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float FixedTime => State.FixedTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = Math.Max(0f, value);
    }

    public static int FrameCount => State.FrameCount;
}
