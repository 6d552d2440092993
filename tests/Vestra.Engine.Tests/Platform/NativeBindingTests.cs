/*
 * Checks that a function registered under a library and entry name can be fetched as a typed
 * delegate. Register stores a delegate in one context and Bind looks it up in the current one, so
 * the host must exist first. Failures are told apart by exception type: unknown library, unknown
 * entry or wrong signature.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;

namespace Vestra.Engine.Tests.Platform;

public class NativeBindingTests
{
    private const string Library = "vestraworld-lib";

    // The two sides declare their own delegate types, as a native library and its caller would.
    private delegate int DeviceSetFinger(int finger, int enabled);
    /// <summary>
    /// Same parameters and result as DeviceSetFinger but a separate type, so binding cannot be a
    /// plain cast between the two.
    /// </summary>
    private delegate int ModuleSetFinger(int finger, int enabled);
    /// <summary>
    /// Matches no registered entry; it serves to provoke the signature error.
    /// </summary>
    private delegate void ModuleSetFactor(float factor);

    [Fact]
    public void An_entry_registered_by_the_library_is_bound_by_name_as_the_callers_delegate_type()
    {
        using var host = new HeadlessHost();
        var seen = new List<(int, int)>();
        NativeBinding.For(host.Context).Register(Library, "KXVestraRingOrvik_SetFingerParam",
            new DeviceSetFinger((f, e) => { seen.Add((f, e)); return f * 10 + e; }));

        var bound = NativeBinding.Bind<ModuleSetFinger>(Library, "KXVestraRingOrvik_SetFingerParam");

        // The registered lambda returns f * 10 + e, so 3 and 1 give 31, and swapped arguments
        // would give 13.
        Assert.Equal(31, bound(3, 1));
        Assert.Equal(new[] { (3, 1) }, seen);
    }

    [Fact]
    public void Unknown_libraries_entries_and_mismatched_signatures_fail_clearly()
    {
        using var host = new HeadlessHost();
        NativeBinding.For(host.Context).Register(Library, "KXVestraRingOrvik_SetFingerParam", new DeviceSetFinger((f, _) => f));

        var noLibrary = Assert.Throws<DllNotFoundException>(() => NativeBinding.Bind<ModuleSetFinger>("other-lib", "X"));
        Assert.Contains("'other-lib'", noLibrary.Message);
        var noEntry = Assert.Throws<EntryPointNotFoundException>(() => NativeBinding.Bind<ModuleSetFinger>(Library, "KXVestraRingOrvik_Missing"));
        Assert.Contains("'KXVestraRingOrvik_Missing'", noEntry.Message);
        var mismatch = Assert.Throws<EngineException>(() => NativeBinding.Bind<ModuleSetFactor>(Library, "KXVestraRingOrvik_SetFingerParam"));
        // The message describes the registered signature, result type first.
        Assert.Contains("Int32 (Int32, Int32)", mismatch.Message);

        // Entries belong to their context: another host has no such library.
        using var other = new HeadlessHost();
        // The new host is now current, so even the library that was registered above is unknown.
        Assert.Throws<DllNotFoundException>(() => NativeBinding.Bind<ModuleSetFinger>(Library, "KXVestraRingOrvik_SetFingerParam"));
    }
}
