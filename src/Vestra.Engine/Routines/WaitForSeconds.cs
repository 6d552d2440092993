namespace Vestra.Engine.Routines;

/// <summary>Resumes a routine once that much game time has passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
