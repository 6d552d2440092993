using karvane.vestra;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Platform;

/// <summary>
/// Everything the module tells the host goes through here: one call of a named method on the host's
/// Java controller per notice, delivered synchronously. Failures of the bridge itself (no Java runtime,
/// a released reference) are logged and the notice dropped, so a missing host never stops the module;
/// exceptions raised on the Java side reach the caller.
/// </summary>
public sealed class KXVestraNativeProxy
{
    public const string ControllerClassName = "karvane.vestra.KXVestraController";
    public const string InstanceFieldName = "mInstance";

    private static readonly Lazy<KXVestraNativeProxy> _instance = new(() => new KXVestraNativeProxy(), LazyThreadSafetyMode.ExecutionAndPublication);

    private KXVestraNativeProxy() { }

    public static KXVestraNativeProxy Instance => _instance.Value;

    /// <summary>The number every notice about a product kind carries (not in the order of the kinds).</summary>
    public static int GetActiveVestraProductID(VestraProducts product) => product switch
    {
        VestraProducts.VestraEarring => 1001,
        VestraProducts.VestraRing => 1002,
        VestraProducts.VestraEyewear => 1003,
        VestraProducts.VestraWatch => 1004,
        _ => -1,
    };

    public void Initialized() => callAndroidMethod("FireOnInitializedEvent");

    public void Loaded(int productID) => callAndroidMethod("FireOnLoadedEvent", productID);

    public void Unloaded(int productID) => callAndroidMethod("FireOnUnloadedEvent", productID);

    public void Started(int productID) => callAndroidMethod("FireOnStartedEvent", productID);

    public void Stopped(int productID) => callAndroidMethod("FireOnStoppedEvent", productID);

    /// <param name="capturedData">A complete JPEG file, passed on unchanged.</param>
    public void Captured(int activeProductID, byte[] capturedData)
    {
        ArgumentNullException.ThrowIfNull(capturedData);
        callAndroidMethod("FireOnCaptureEvent", activeProductID, capturedData);
    }

    public void Detected(int activeProductID, bool isDetected) => callAndroidMethod("FireOnDetectedEvent", activeProductID, isDetected);

    /// <summary>Completion of a command, code 0 included: two separate calls with the same code.</summary>
    public void NotifyNative(int exceptionCode)
    {
        callAndroidMethod("FireOnErrorEvent", exceptionCode);
        callAndroidMethod("notifyFromOrvik", exceptionCode);
    }

    private static void callAndroidMethod(string methodName, params object?[] args)
    {
        JavaClass? controllerClass = null;
        JavaObject? controller = null;
        try
        {
            controllerClass = new JavaClass(ControllerClassName);
            controller = controllerClass.GetStatic<JavaObject?>(InstanceFieldName);
            if (controller == null)
            {
                Log.Error($"{ControllerClassName}.{InstanceFieldName} is null; {methodName} was not delivered.");
                return;
            }
            controller.Call(methodName, args);
        }
        catch (JavaBridgeException e)
        {
            Log.Error(e.Message);
        }
        finally
        {
            controller?.Dispose();
            controllerClass?.Dispose();
        }
    }
}
