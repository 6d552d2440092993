namespace Vestra.Engine.Routines;

/// <summary>A multi-frame operation a routine can wait on (asset catalog operations implement it).</summary>
public interface IAwaitableOperation
{
    bool IsDone { get; }
}
