using Vestra.Engine.Diagnostics;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Platform;

/// <summary>Binding of native entry points through the running context's <see cref="NativeLibraryRegistry"/>.</summary>
public static class NativeBinding
{
    /// <summary>The registry of <paramref name="context"/>, created empty on first use.</summary>
    public static NativeLibraryRegistry For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrCreate(() => new NativeLibraryRegistry());
    }

    /// <summary>Binds <paramref name="entry"/> of <paramref name="library"/> as a typed delegate.</summary>
    public static T Bind<T>(string library, string entry) where T : Delegate
    {
        var context = EngineContext.Current ?? throw new EngineException("No engine is running on this thread.");
        return For(context).Bind<T>(library, entry);
    }
}
