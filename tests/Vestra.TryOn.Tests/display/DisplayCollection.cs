namespace Vestra.TryOn.Tests.display;

/// <summary>Display tests share the one test window and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Display";
}
