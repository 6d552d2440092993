namespace Vestra.Engine.Assets.Catalogs;

/// <summary>An asset operation with a typed result.</summary>
public sealed class AssetOperation<T> : AssetOperation
{
    internal AssetOperation(string description) : base(description) { }

    /// <summary>The result once succeeded; default otherwise.</summary>
    public T? Result => ResultObject is T t ? t : default;
}
