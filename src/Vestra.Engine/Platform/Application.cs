using Vestra.Engine.Runtime;

namespace Vestra.Engine.Platform;

/// <summary>
/// Facts about the running application, per engine context. The platform is Android exactly while a
/// <see cref="JavaVirtualMachine"/> is installed in the context (the simulated device installs one),
/// desktop otherwise.
///
/// All platform stand-ins live in the context's services (the Java virtual machine, the native
/// libraries, the permissions, the data folder override), not process-wide as on a phone, so hosts
/// that run side by side (parallel tests) never see each other's classes, entries or settings.
/// </summary>
public static class Application
{
    public static ApplicationPlatform Platform => JavaVirtualMachine.Current != null ? ApplicationPlatform.Android : ApplicationPlatform.Desktop;

    /// <summary>The packaged read-only data folder: the context's override, or <see cref="PackagedDataFolder.DefaultPath"/>.</summary>
    public static string PackagedDataPath =>
        EngineContext.Current?.Services.Get<PackagedDataOverride>()?.Path ?? PackagedDataFolder.DefaultPath;

    /// <summary>Points the context's packaged data folder elsewhere (null goes back to the default).</summary>
    public static void SetPackagedDataPath(EngineContext context, string? path)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (path == null) context.Services.Remove<PackagedDataOverride>();
        else context.Services.Set(new PackagedDataOverride(System.IO.Path.GetFullPath(path)));
    }

    private sealed record PackagedDataOverride(string Path);
}
