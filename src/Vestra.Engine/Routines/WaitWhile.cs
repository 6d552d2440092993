namespace Vestra.Engine.Routines;

/// <summary>Resumes a routine in the first frame the condition no longer holds; tested once per frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
