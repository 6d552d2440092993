using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Platform;

/// <summary>The runtime permission check and request of the running context (see <see cref="PermissionService"/>).</summary>
public static class Permissions
{
    public const string Camera = "android.permission.CAMERA";

    /// <summary>The permissions of <paramref name="context"/>, created with everything granted on first use.</summary>
    public static PermissionService For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrCreate(() => new PermissionService(context));
    }

    public static bool IsGranted(string permission) => For(RequireContext()).IsGranted(permission);

    /// <summary>Asks the user; the answer comes through <paramref name="callbacks"/> on a later frame.</summary>
    public static void Request(string permission, PermissionRequestCallbacks? callbacks = null) =>
        For(RequireContext()).Request(permission, callbacks);

    private static EngineContext RequireContext() =>
        EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
}
