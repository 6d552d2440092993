namespace Vestra.Device.Tracking;

/// <summary>Rewrites a native result record in place (see <see cref="SimulatedTracker.Rewrite"/>).</summary>
public delegate void RecordRewrite(Span<byte> record);
