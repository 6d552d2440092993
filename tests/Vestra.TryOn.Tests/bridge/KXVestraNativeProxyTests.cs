/*
 * Runs the proxy against a simulated Java runtime in which a controller class is registered whose
 * methods record their name and arguments. The constructor prepares this in order: it installs the
 * runtime, stores an instance in the static field "mInstance", adds the methods and registers the
 * class. The tests then separate two kinds of failure: problems of the bridge itself are logged
 * and the notice is dropped, while exceptions raised on the Java side reach the caller. Several
 * tests also check that no Java references stay alive afterwards.
 */
using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;

namespace Vestra.TryOn.Tests.bridge;

public class KXVestraNativeProxyTests : IDisposable
{
    /// <summary>
    /// The type of "mInstance" in JNI notation: L, the class name with slashes, then a semicolon.
    /// </summary>
    private const string ControllerDescriptor = "Lkarvane/vestra/KXVestraController;";

    private readonly HeadlessHost m_host = new();
    private readonly List<(string Method, object?[] Args)> m_calls = new();

    public KXVestraNativeProxyTests()
    {
        Vm = JavaVirtualMachine.Install(m_host.Context);
        Controller = new JavaClassDefinition(KXVestraNativeProxy.ControllerClassName);
        Instance = Controller.NewInstance();
        // The proxy finds its target through this static field; without an instance there, notices
        // are dropped.
        Controller.SetStaticField("mInstance", ControllerDescriptor, Instance);
        // Only these Java signatures exist: a call with the wrong Java argument types finds no method.
        foreach (var (name, descriptor) in new[]
        {
            ("FireOnInitializedEvent", "()V"), ("FireOnLoadedEvent", "(I)V"), ("FireOnUnloadedEvent", "(I)V"),
            ("FireOnStartedEvent", "(I)V"), ("FireOnStoppedEvent", "(I)V"), ("FireOnCaptureEvent", "(I[B)V"),
            ("FireOnDetectedEvent", "(IZ)V"), ("FireOnErrorEvent", "(I)V"), ("notifyFromOrvik", "(I)V"),
        })
        {
            Controller.AddMethod(name, descriptor, (JavaInstance self, object?[] args) =>
            {
                // The notice must arrive on the instance held in the field, not on another one.
                Assert.Same(Instance, self);
                m_calls.Add((name, args));
            });
        }
        Vm.RegisterClass(Controller);
    }

    private JavaVirtualMachine Vm { get; }
    private JavaClassDefinition Controller { get; }
    private JavaInstance Instance { get; }

    public void Dispose() => m_host.Dispose();

    private string[] Errors() => m_host.Context.Memory.Messages(LogLevel.Error).ToArray();

    [Fact]
    public void Every_notice_reaches_the_controller_in_order_with_its_java_types()
    {
        var proxy = KXVestraNativeProxy.Instance;
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 0, 0xFF, 0xD9];

        proxy.Initialized();
        proxy.Loaded(KXVestraNativeProxy.GetActiveVestraProductID(VestraProducts.VestraEyewear));
        proxy.Started(1003);
        proxy.Detected(1003, true);
        proxy.Captured(1003, jpeg);
        proxy.Detected(1003, false);
        proxy.Stopped(1003);
        proxy.Unloaded(1003);
        // Each NotifyNative makes two Java calls, FireOnErrorEvent and then notifyFromOrvik, with
        // the same code, also when that code means no exception.
        proxy.NotifyNative((int)KXVestraExceptionCode.NoException);
        proxy.NotifyNative((int)KXVestraExceptionCode.Bundle);

        Assert.Equal(
            [
                "FireOnInitializedEvent()", "FireOnLoadedEvent(Int32 1003)", "FireOnStartedEvent(Int32 1003)",
                "FireOnDetectedEvent(Int32 1003, Boolean True)", "FireOnCaptureEvent(Int32 1003, Byte[] 10)",
                "FireOnDetectedEvent(Int32 1003, Boolean False)", "FireOnStoppedEvent(Int32 1003)",
                "FireOnUnloadedEvent(Int32 1003)", "FireOnErrorEvent(Int32 0)", "notifyFromOrvik(Int32 0)",
                "FireOnErrorEvent(Int32 6)", "notifyFromOrvik(Int32 6)",
            ],
            m_calls.Select(c => c.Method + "(" + string.Join(", ", c.Args.Select(Describe)) + ")"));
        // Describe shows only the length of the array, so its content is compared here; index 4 is
        // the capture, the fifth call.
        Assert.Equal(jpeg, m_calls[4].Args[1]);
        Assert.Empty(Errors());
        Assert.Equal(0, Vm.LiveReferences);
    }

    /// <summary>
    /// Puts the type name before the value, so an argument that arrives with the right value but
    /// the wrong type still fails the comparison.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        byte[] bytes => $"Byte[] {bytes.Length}",
        null => "null",
        _ => $"{value.GetType().Name} {value}",
    };

    [Fact]
    public void A_missing_controller_instance_is_logged_and_dropped()
    {
        Controller.SetStaticFieldValue("mInstance", null);
        KXVestraNativeProxy.Instance.NotifyNative(0);
        Assert.Empty(m_calls);
        // Two errors for one NotifyNative, because each of its two Java calls misses the instance.
        Assert.Equal(2, Errors().Count(e => e.Contains("mInstance", StringComparison.Ordinal)));
        Assert.Equal(0, Vm.LiveReferences);
    }

    [Fact]
    public void Bridge_errors_are_logged_and_dropped()
    {
        JavaVirtualMachine.Uninstall(m_host.Context); // a desktop run: no Java runtime at all
        KXVestraNativeProxy.Instance.Loaded(1001);
        Assert.Single(Errors());

        // A thread the bridge was never told about.
        JavaVirtualMachine.Install(m_host.Context).RegisterClass(Controller);
        // The runtime is back and the class registered, so the detached thread is the only thing
        // left to fail.
        JavaBridge.DetachCurrentThread();
        KXVestraNativeProxy.Instance.Started(1001);
        // One error from each half of the test: the absent runtime and the detached thread.
        Assert.Equal(2, Errors().Length);
        Assert.Empty(m_calls);
    }

    [Fact]
    public void Java_side_exceptions_reach_the_caller_and_references_are_released()
    {
        // Takes the place of the recording method with the same name and signature.
        Controller.AddMethod("FireOnStoppedEvent", "(I)V", (JavaInstance _, object?[] _) =>
            throw new JavaException("java.lang.IllegalStateException", "host is busy"));
        var thrown = Assert.Throws<JavaException>(() => KXVestraNativeProxy.Instance.Stopped(1002));
        Assert.Equal("java.lang.IllegalStateException", thrown.JavaClassName);
        // References must be released on the way out of an exception too, not only after a
        // successful call.
        Assert.Equal(0, Vm.LiveReferences);

        // A lookup that fails on the Java side passes on as well.
        Vm.UnregisterClass(KXVestraNativeProxy.ControllerClassName);
        // Nothing is logged in either case, since the caller gets the exception itself.
        Assert.Equal(JavaException.ClassNotFound, Assert.Throws<JavaException>(() => KXVestraNativeProxy.Instance.Initialized()).JavaClassName);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Values just below and just above the defined kinds give -1 instead of throwing. The codes do
    /// not follow the order of the enum: earring, ring, eyewear and watch are 1001 to 1004.
    /// </summary>
    [Theory]
    [InlineData(VestraProducts.VestraEarring, 1001)]
    [InlineData(VestraProducts.VestraEyewear, 1003)]
    [InlineData(VestraProducts.VestraRing, 1002)]
    [InlineData(VestraProducts.VestraWatch, 1004)]
    [InlineData((VestraProducts)4, -1)]
    [InlineData((VestraProducts)(-1), -1)]
    public void Product_codes(VestraProducts product, int code) =>
        Assert.Equal(code, KXVestraNativeProxy.GetActiveVestraProductID(product));
}
