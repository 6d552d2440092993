/*
 * Checks the bridge through which C# code calls Java, against a Java class made up of C# lambdas.
 * The constructor installs a JavaVirtualMachine in the host's context and registers the controller
 * class there; JavaClass and JavaObject then reach it by name, as a caller would. Methods that
 * take arguments mostly record them through Note, so a test can compare what arrived with what was
 * sent. Most tests end by checking that LiveReferences is back to zero, which depends on each
 * wrapper being disposed.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Runtime;

namespace Vestra.Engine.Tests.Platform;

public sealed class JavaBridgeTests : IDisposable
{
    /// <summary>
    /// The same class in two spellings: the dotted name used for lookup, and below it the type
    /// descriptor with slashes, L and a semicolon that Java signatures need.
    /// </summary>
    private const string ControllerClass = "karvane.vestra.KXVestraController";
    private const string ControllerType = "Lkarvane/vestra/KXVestraController;";

    private readonly HeadlessHost _host = new();
    private readonly JavaVirtualMachine _vm;
    private readonly JavaInstance _controller;
    /// <summary>
    /// Filled in step with _arguments: the entry at an index here names the method that received
    /// the arguments at the same index there.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly List<object?[]> _arguments = new();

    public JavaBridgeTests()
    {
        _vm = JavaVirtualMachine.Install(_host.Context);
        var definition = new JavaClassDefinition(ControllerClass);
        // The instance is made before the members are added, because both the static field and
        // getInstance hand out this very object.
        _controller = definition.NewInstance();
        // Signatures are Java descriptors, arguments in brackets and then the result: (IZ)V takes
        // an int and a boolean and returns nothing, and [B is a byte array. The fail and crash
        // methods differ on purpose: one throws a Java exception, the other an ordinary .NET one
        // that the bridge has to translate.
        definition
            .SetStaticField("mInstance", ControllerType, _controller)
            .SetStaticField("mCount", "I", 3)
            .AddStaticMethod("getInstance", "(Landroid/app/Activity;)" + ControllerType, args => args[0] == null ? null : _controller)
            .AddMethod("FireOnLoadedEvent", "(I)V", (_, args) => Note("FireOnLoadedEvent", args))
            .AddMethod("FireOnDetectedEvent", "(IZ)V", (_, args) => Note("FireOnDetectedEvent", args))
            .AddMethod("FireOnCaptureEvent", "(I[B)V", (_, args) => Note("FireOnCaptureEvent", args))
            .AddMethod("setIsFacing", "(Z)V", (_, args) => Note("setIsFacing", args))
            .AddMethod("getIsFacing", "()Z", (_, _) => true)
            .AddMethod("processStillImage", "(IIII)V", (_, args) => Note("processStillImage", args))
            .AddMethod("fail", "()V", (_, _) => throw new JavaException("java.lang.IllegalStateException", "not initialised"))
            .AddMethod("crash", "()V", (_, _) => throw new InvalidOperationException("device fault"));
        // Lookups by name find the class only from here on.
        _vm.RegisterClass(definition);
    }

    /// <summary>
    /// Keeps the argument array itself, so tests see the values exactly as the Java side received
    /// them.
    /// </summary>
    private void Note(string name, object?[] args)
    {
        _calls.Add(name);
        _arguments.Add(args);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Calls_carry_object_int_boolean_and_byte_array_arguments_and_give_boolean_and_object_results()
    {
        var jpeg = new byte[] { 0xFF, 0xD8, 0x01, 0x02, 0xFF, 0xD9 };
        // The five wrappers are released in reverse order when the block ends, before the
        // reference count is checked. The class is looked up here with slashes, while it was
        // registered with dots.
        using (var player = new JavaClass(JavaVirtualMachine.PlayerClassName))
        using (var activity = player.GetStatic<JavaObject>(JavaVirtualMachine.CurrentActivityField))
        using (var controllerClass = new JavaClass("karvane/vestra/KXVestraController"))
        using (var controller = controllerClass.CallStatic<JavaObject>("getInstance", activity))
        using (var field = controllerClass.GetStatic<JavaObject>("mInstance"))
        {
            Assert.True(activity.RefersTo(_vm.CurrentActivity));
            // getInstance gives the controller only for an argument that is not null, so this also
            // shows that the activity reached the Java side.
            Assert.True(controller.RefersTo(_controller));
            Assert.True(field.RefersTo(_controller));
            Assert.Equal(3, controllerClass.GetStatic<int>("mCount"));

            controller.Call("FireOnLoadedEvent", 1003);
            controller.Call("FireOnDetectedEvent", 1001, true);
            controller.Call("FireOnCaptureEvent", 1002, jpeg);
            controller.Call("processStillImage", 7, 640, 480, 8);
            Assert.True(controller.Call<bool>("getIsFacing"));
            // getIsFacing answers true, so false is what must arrive in the fifth recorded call.
            controller.Call("setIsFacing", !controller.Call<bool>("getIsFacing"));
            // A null object argument is a Java null.
            Assert.Null(controllerClass.CallStatic<JavaObject>("getInstance", (object?)null));
        }

        // Only methods that go through Note appear, so the getIsFacing and getInstance calls leave
        // no entry.
        Assert.Equal(new[] { "FireOnLoadedEvent", "FireOnDetectedEvent", "FireOnCaptureEvent", "processStillImage", "setIsFacing" }, _calls);
        Assert.Equal(new object?[] { 1003 }, _arguments[0]);
        Assert.Equal(new object?[] { 1001, true }, _arguments[1]);
        Assert.Equal(new object?[] { 7, 640, 480, 8 }, _arguments[3]);
        Assert.Equal(new object?[] { false }, _arguments[4]);

        // The Java side holds its own copy of the bytes, complete and unchanged.
        var received = Assert.IsType<byte[]>(_arguments[2][1]);
        Assert.Equal(jpeg, received);
        Assert.NotSame(jpeg, received);
        jpeg[0] = 0;
        // The caller's array has just been overwritten with 0, so a shared array would show 0
        // here.
        Assert.Equal(0xFF, received[0]);

        Assert.Equal(0, _vm.LiveReferences);
    }

    /// <summary>
    /// Each row holds a description, an action that must throw, and the Java exception class
    /// expected; null stands for an error of the bridge itself. The wanted result type takes part
    /// in the lookup: asking a bool of FireOnLoadedEvent, registered as (I)V, counts as a missing
    /// method, just as a wrong argument type does. A .NET exception inside Java code arrives as a
    /// Java RuntimeException. The actions dispose what they create even when they throw, because
    /// the test also checks for leaked references.
    /// </summary>
    public static TheoryData<string, Action<JavaVirtualMachine>, string?> Failures => new()
    {
        // Java-side: lookups that fail and exceptions thrown by the Java code.
        { "unknown class", _ => new JavaClass("karvane.vestra.Missing").Dispose(), JavaException.ClassNotFound },
        { "unknown method", vm => WithController(vm, c => c.Call("FireOnNothing")), JavaException.NoSuchMethod },
        { "wrong argument type", vm => WithController(vm, c => c.Call("FireOnLoadedEvent", true)), JavaException.NoSuchMethod },
        { "wrong argument count", vm => WithController(vm, c => c.Call("FireOnDetectedEvent", 1001)), JavaException.NoSuchMethod },
        { "result asked of a void method", vm => WithController(vm, c => c.Call<bool>("FireOnLoadedEvent", 1)), JavaException.NoSuchMethod },
        { "static method called on an object", vm => WithController(vm, c => c.Call<JavaObject>("getInstance", (object?)null)), JavaException.NoSuchMethod },
        { "unknown field", _ => WithClass(c => c.GetStatic<JavaObject>("mMissing")), JavaException.NoSuchField },
        { "field read as the wrong type", _ => WithClass(c => c.GetStatic<bool>("mInstance")), JavaException.NoSuchField },
        { "Java method throws", vm => WithController(vm, c => c.Call("fail")), "java.lang.IllegalStateException" },
        { "Java code faults", vm => WithController(vm, c => c.Call("crash")), JavaException.RuntimeException },
        // The bridge's own errors.
        { "released reference", vm => { var c = Controller(); c.Dispose(); c.Call("FireOnLoadedEvent", 1); }, null },
        { "argument the bridge cannot pass", vm => WithController(vm, c => c.Call("FireOnLoadedEvent", DateTime.Now)), null },
        { "result the bridge cannot return", vm => WithController(vm, c => c.Call<DateTime>("getIsFacing")), null },
        { "no virtual machine", vm => { JavaVirtualMachine.Uninstall(EngineContext.Current!); new JavaClass(ControllerClass).Dispose(); }, null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bridge_errors_and_Java_side_exceptions_are_told_apart(string what, Action<JavaVirtualMachine> act, string? javaClass)
    {
        var thrown = Record.Exception(() => act(_vm));
        Assert.NotNull(thrown);
        if (javaClass == null)
        {
            // IsType accepts the exact type only, so a JavaException cannot pass here.
            Assert.IsType<JavaBridgeException>(thrown);
            Assert.IsAssignableFrom<EngineException>(thrown);
        }
        else
        {
            var java = Assert.IsType<JavaException>(thrown);
            // A handler for EngineException must not swallow what Java code threw, so the two
            // families may not be related.
            Assert.False(thrown is EngineException, what);
            Assert.Equal(javaClass, java.JavaClassName);
        }
        // A failed call must not leave a reference behind either.
        Assert.Equal(0, _vm.LiveReferences);
    }

    [Fact]
    public void Lookup_failures_name_what_was_looked_for()
    {
        // The descriptor in the message is built from the arguments passed: an int gives I, a
        // string gives Ljava/lang/String; and a call without a result gives V. The registered
        // method takes [B in second place, so nothing matches.
        var e = Assert.Throws<JavaException>(() => WithController(_vm, c => c.Call("FireOnCaptureEvent", 1002, "text")));
        Assert.Equal("java.lang.NoSuchMethodError: karvane.vestra.KXVestraController.FireOnCaptureEvent(ILjava/lang/String;)V", e.Message);
        var thrown = Assert.Throws<JavaException>(() => WithController(_vm, c => c.Call("fail")));
        Assert.Equal("not initialised", thrown.JavaMessage);
    }

    [Fact]
    public void Only_attached_threads_may_call()
    {
        var controller = Controller();
        Exception? before = null;
        Exception? after = null;
        // Exceptions are caught inside the thread, since one left unhandled there would end the
        // test process, and are asserted later on the test's own thread.
        var worker = new Thread(() =>
        {
            before = Record.Exception(() => controller.Call("FireOnLoadedEvent", 1));
            _vm.AttachCurrentThread();
            after = Record.Exception(() => controller.Call("FireOnLoadedEvent", 2));
            _vm.DetachCurrentThread();
        });
        worker.Start();
        // The results may be read, and the controller disposed, only after the worker has
        // finished.
        worker.Join();
        controller.Dispose();

        Assert.IsType<JavaBridgeException>(before);
        Assert.Null(after);
        // One recorded call, with argument 2, shows that the refused call never reached the Java
        // side.
        Assert.Equal(new object?[] { 2 }, Assert.Single(_arguments));
    }

    [Fact]
    public void References_are_counted_and_released_in_the_order_the_caller_releases_them()
    {
        var released = new List<string>();
        // The handler receives a text made of the kind of reference and its class name, which is
        // what the expected list below spells out.
        _vm.ReferenceReleased += released.Add;
        var cls = new JavaClass(ControllerClass);
        var instance = cls.GetStatic<JavaObject>("mInstance");
        Assert.Equal(2, _vm.LiveReferences);
        instance.Dispose();
        // The second Dispose must do nothing: the list holds the object once, and the count ends
        // at 0 rather than below it.
        instance.Dispose();
        cls.Dispose();
        Assert.Equal(new[] { "object " + ControllerClass, "class " + ControllerClass }, released);
        Assert.Equal(0, _vm.LiveReferences);
    }

    [Fact]
    public void The_platform_is_Android_while_a_virtual_machine_is_installed()
    {
        Assert.Equal(ApplicationPlatform.Android, Application.Platform);
        Assert.True(JavaBridge.IsAvailable);
        // Creating a second host makes its context the current one, and Application.Platform and
        // JavaBridge answer for the current context.
        using (var other = new HeadlessHost())
        {
            // Another context has its own (absent) virtual machine.
            Assert.Equal(ApplicationPlatform.Desktop, Application.Platform);
            Assert.Throws<JavaBridgeException>(() => JavaBridge.AttachCurrentThread());
        }
        // The first context has to be made current again, otherwise the last check would ask about
        // the wrong one.
        _host.Context.MakeCurrent();
        JavaVirtualMachine.Uninstall(_host.Context);
        Assert.Equal(ApplicationPlatform.Desktop, Application.Platform);
    }

    /// <summary>
    /// The object reference outlives the class reference it was read through, which is released on
    /// return. The caller owns the result and must dispose it.
    /// </summary>
    private static JavaObject Controller()
    {
        using var cls = new JavaClass(ControllerClass);
        return cls.GetStatic<JavaObject>("mInstance");
    }

    /// <summary>
    /// Runs the action on a fresh class reference and releases it even if the action throws.
    /// </summary>
    private static void WithClass(Action<JavaClass> act)
    {
        using var cls = new JavaClass(ControllerClass);
        act(cls);
    }

    /// <summary>
    /// As WithClass, but for the controller object, which keeps the failure rows free of leaks.
    /// </summary>
    private static void WithController(JavaVirtualMachine vm, Action<JavaObject> act)
    {
        _ = vm;
        using var controller = Controller();
        act(controller);
    }
}
