using Vestra.Engine.Diagnostics;

namespace Vestra.Engine.Tests.Logging;

public sealed class MemoryLogSinkTests
{
    [Fact]
    public void Keeps_the_most_recent_records_in_order_and_counts_the_ones_let_go()
    {
        var sink = new MemoryLogSink(capacity: 3);
        for (int i = 1; i <= 5; i++) sink.Write(new LogRecord(LogLevel.Info, "line " + i, null, i));
        Assert.Equal(["line 3", "line 4", "line 5"], sink.Messages(LogLevel.Info));
        Assert.Equal(2, sink.Dropped);
        sink.Clear();
        Assert.Empty(sink.Records);
    }
}
