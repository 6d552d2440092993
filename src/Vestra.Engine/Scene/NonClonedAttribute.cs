namespace Vestra.Engine.Scene;

/// <summary>A component field that a clone does not copy; the clone keeps the value its constructor gave.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
