namespace Vestra.Engine.Diagnostics;

/// <summary>Misuse of the engine or missing scene content, with a fixed English message.</summary>
public class EngineException : Exception
{
    public EngineException(string message) : base(message) { }
    public EngineException(string message, Exception inner) : base(message, inner) { }
}
