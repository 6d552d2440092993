using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Catalogs;

namespace Vestra.Session;

/// <summary>Runs engine frames until an asset operation is done, counting them.</summary>
internal static class AssetFrames
{
    /// <summary>Runs <paramref name="step"/> until <paramref name="operation"/> is done (at most <paramref name="maxFrames"/> times); a failed operation throws.</summary>
    public static void Wait(AssetOperation operation, Action step, int maxFrames)
    {
        for (int frame = 0; !operation.IsDone; frame++)
        {
            if (frame == maxFrames) throw new TimeoutException($"Gave up waiting to {operation.Description} after {maxFrames} frames.");
            step();
        }
        if (operation.Status != AssetOperationStatus.Succeeded)
            throw new AssetException($"Could not {operation.Description}: {operation.Error}");
    }
}
