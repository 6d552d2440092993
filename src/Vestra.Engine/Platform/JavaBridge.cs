namespace Vestra.Engine.Platform;

/// <summary>Thread attachment for the running context's Java virtual machine.</summary>
public static class JavaBridge
{
    /// <summary>Whether the running context has a Java virtual machine (the application runs on Android).</summary>
    public static bool IsAvailable => JavaVirtualMachine.Current != null;

    /// <summary>Attaches the calling thread; attaching twice is harmless, as with the Java runtime.</summary>
    public static void AttachCurrentThread() => JavaVirtualMachine.Require().AttachCurrentThread();

    public static void DetachCurrentThread() => JavaVirtualMachine.Require().DetachCurrentThread();
}
