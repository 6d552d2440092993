namespace Vestra.Engine.Timing;

/// <summary>The clock values of one engine context, fed by its host.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float TimeSinceStart { get; internal set; }
    public float UnscaledTimeSinceStart { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float FixedTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }

    /// <summary>True while the fixed-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame time a single frame may advance the fixed steps by (stops a spiral after a stall).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
