using Vestra.Engine.Assets.Catalogs;
using Vestra.Engine.Hosting;
using Vestra.Engine.Runtime;

namespace Vestra.Testing.Assets;

/// <summary>
/// The one way tests wait for asset work. The context's catalog runs its file reads and downloads inline
/// (inside the request) and applies the results at the start of a frame, so a wait is counted in frames,
/// never in wall-clock time: the same on a busy machine as on an idle one.
/// </summary>
public static class AssetWork
{
    /// <summary>More frames than any load of the test content takes (a load chain is a few frames long).</summary>
    public const int DefaultFrames = 600;

    /// <summary>
    /// Gives <paramref name="context"/> an asset catalog that runs its work inline (replacing one that does
    /// not); <paramref name="options"/> sets the other settings.
    /// </summary>
    public static AssetCatalogService RunInline(EngineContext context, AssetCatalogOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var current = context.Services.Get<AssetCatalogService>();
        if (current != null && current.Options.InlineWork && options == null) return current;
        options ??= new AssetCatalogOptions();
        options.InlineWork = true;
        current?.Dispose();
        var service = new AssetCatalogService(context, options);
        context.Services.Set(service);
        return service;
    }

    /// <summary>Runs frames until <paramref name="operation"/> is done; fails after <paramref name="frames"/> frames.</summary>
    public static void RunUntilDone(EngineHost host, AssetOperation operation, int frames = DefaultFrames, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(operation);
        RunUntil(host, () => operation.IsDone, operation.Description, frames, frameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns the frames it took, fails after <paramref name="frames"/>.</summary>
    public static int RunUntil(EngineHost host, Func<bool> condition, string what, int frames = DefaultFrames, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        for (int frame = 0; ; frame++)
        {
            if (condition()) return frame;
            if (frame == frames) throw new TimeoutException($"{what} did not happen within {frames} frames.");
            host.RunFrame(frameTime);
        }
    }
}
