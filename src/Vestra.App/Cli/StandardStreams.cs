using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vestra.App.Cli;

/// <summary>Gives one caller the process's standard output to itself.</summary>
internal static partial class StandardStreams
{
    /// <summary>
    /// Returns a stream on the original standard output and points the process's standard output (file
    /// descriptor 1, which native libraries print to) and <see cref="Console.Out"/> at standard error, so
    /// that nothing else ever writes between the lines of the stream's owner.
    /// </summary>
    public static Stream TakeStandardOutput()
    {
        Console.Out.Flush();
        if (OperatingSystem.IsWindows())
        {
            var original = Console.OpenStandardOutput();
            Console.SetOut(Console.Error);
            return original;
        }
        int copy = Dup(1);
        if (copy < 0 || Dup2(2, 1) < 0) throw new IOException("Standard output could not be set aside for the host link.");
        Console.SetOut(Console.Error);
        return new FileStream(new SafeFileHandle(copy, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);
}
