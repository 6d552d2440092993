namespace Vestra.Engine.Assets.Catalogs;

/// <summary>Outcome of an asset operation: <see cref="None"/> while it runs.</summary>
public enum AssetOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
