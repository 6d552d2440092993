namespace Vestra.Engine.Routines;

/// <summary>Resumes a routine after the current frame has been rendered and its GUI drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
