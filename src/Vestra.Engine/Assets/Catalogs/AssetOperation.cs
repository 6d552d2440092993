using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;

namespace Vestra.Engine.Assets.Catalogs;

/// <summary>
/// The handle of one asset catalog request. A routine can yield it to wait until it is done. Status,
/// error and result are set once, on the engine thread, and stay readable after release; releasing
/// gives back what the operation holds (a loaded asset's reference) so unused assets can be unloaded.
/// </summary>
public class AssetOperation : IAwaitableOperation
{
    private List<Action<AssetOperation>>? _completed;
    private Action? _onRelease;

    internal AssetOperation(string description) => Description = description;

    /// <summary>What the operation does, for logs ("load catalog 'x'").</summary>
    public string Description { get; }

    public bool IsDone { get; private set; }

    public AssetOperationStatus Status { get; private set; }

    /// <summary>Why the operation failed; null unless <see cref="Status"/> is <see cref="AssetOperationStatus.Failed"/>.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>The failure's message, or null.</summary>
    public string? Error => OperationException?.Message;

    public bool IsReleased { get; private set; }

    /// <summary>The result as an object (null for operations without one, or after failing).</summary>
    public object? ResultObject { get; private protected set; }

    /// <summary>Runs <paramref name="callback"/> on the engine thread once the operation is done (at once when it already is).</summary>
    public void OnCompleted(Action<AssetOperation> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone)
        {
            Invoke(callback);
            return;
        }
        (_completed ??= new List<Action<AssetOperation>>()).Add(callback);
    }

    /// <summary>Gives back what the operation holds. Releasing twice does nothing; releasing a running operation releases it when it ends.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (IsDone) RunRelease();
    }

    internal void SetReleaseAction(Action release) => _onRelease = release;

    internal void Succeed(object? result)
    {
        if (IsDone) return;
        ResultObject = result;
        Status = AssetOperationStatus.Succeeded;
        Finish();
    }

    internal void Fail(Exception failure)
    {
        if (IsDone) return;
        OperationException = failure;
        ResultObject = null;
        _onRelease = null;
        Status = AssetOperationStatus.Failed;
        Log.Error($"Asset operation failed: {Description}: {failure.Message}");
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks != null)
            foreach (var c in callbacks) Invoke(c);
        if (IsReleased) RunRelease();
    }

    private void RunRelease()
    {
        var release = _onRelease;
        _onRelease = null;
        if (release == null) return;
        try { release(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Invoke(Action<AssetOperation> callback)
    {
        try { callback(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override string ToString() => $"{Description} ({(IsDone ? Status.ToString() : "running")})";
}
