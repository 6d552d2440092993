/*
 * Tests two parts of the host link without a running app: a HostClient whose peer never reads, and
 * a HostToken, first generated and then read back from its file.
 */
using System.IO.Pipes;
using Vestra.App.HostLink;

namespace Vestra.App.Tests.HostLink;

public class HostClientTests
{
    [Fact]
    public void A_client_that_does_not_read_is_dropped_once_its_queue_is_full_and_sending_never_waits()
    {
        // A pipe nobody reads: the writer blocks once the pipe's buffer is full, and lines pile up in the queue.
        using var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        // The reading end has to stay open: once it is closed, writes would fail instead of
        // blocking.
        using var unread = new AnonymousPipeClientStream(PipeDirection.In, pipe.ClientSafePipeHandle);
        using var client = new HostClient("deaf", Stream.Null, pipe);
        string line = new('n', 200);

        // The cap ends the loop if Send never refuses; sent is then 100,000 and falls outside the
        // range below.
        int sent = 0;
        while (client.Send(line) && sent < 100_000) sent++;

        Assert.True(client.IsClosed);
        Assert.InRange(sent, HostClient.MaxQueuedLines, 100_000 - 1);
        Assert.False(client.Send(line));
    }

    [Fact]
    public void A_generated_token_is_in_a_new_file_only_its_owner_can_read_and_is_compared_whole()
    {
        // Unix file modes do not exist on Windows; there, or with the variable set, the test ends
        // without checking anything.
        if (OperatingSystem.IsWindows() || Environment.GetEnvironmentVariable(HostToken.EnvironmentVariable) != null) return;
        string folder = Directory.CreateTempSubdirectory("vestra-token-").FullName;
        try
        {
            string path;
            using (var token = HostToken.Resolve(tokenFile: null, folder))
            {
                path = token.GeneratedFile!;
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
                string secret = File.ReadAllText(path).Trim();
                Assert.True(token.Matches(secret));
                Assert.False(token.Matches(secret[..^1]));
                Assert.False(token.Matches(secret + "0"));
                Assert.False(token.Matches(null));
                Assert.DoesNotContain(secret, token.Source, StringComparison.Ordinal);

                // A token read from a given file reports no generated file, and disposing it must
                // leave that file alone.
                using var fromFile = HostToken.Resolve(path);
                Assert.True(fromFile.Matches(secret));
                Assert.Null(fromFile.GeneratedFile);
            }
            // Disposing the generated token removes its file, which is why the path is kept
            // outside the using block.
            Assert.False(File.Exists(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
