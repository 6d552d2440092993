using Vestra.App.HostLink;

namespace Vestra.Fuzz.Targets;

/// <summary>
/// What a host link client sends, as one byte stream: lines come out of the line reader or are reported as
/// too long or not UTF-8; each line is a delivery (which writes back as the same delivery) or an error the
/// link can answer with, id included; nothing else is thrown.
/// </summary>
internal static class HostLineTarget
{
    public static void Run(byte[] input)
    {
        var reader = new LineReader(new MemoryStream(input, writable: false));
        while (true)
        {
            string? line;
            try
            {
                line = reader.ReadLineAsync(CancellationToken.None).GetAwaiter().GetResult();
            }
            catch (LineNotUtf8Exception)
            {
                continue;
            }
            catch (LineTooLongException)
            {
                return;
            }
            if (line == null) return;
            _ = HostLinkLines.ReadToken(line);
            if (!HostLinkLines.TryReadDelivery(line, out var delivery, out string error))
            {
                _ = HostLinkLines.ErrorLine(error, delivery.Id);
                continue;
            }
            // The answers the link would give about this delivery can be written.
            _ = HostLinkLines.ErrorLine($"there is no command component \"{delivery.ObjectName}\" in the scene", delivery.Id);
            string again = HostLinkLines.DeliveryLine(delivery.ObjectName, delivery.Message, delivery.Id);
            if (!HostLinkLines.TryReadDelivery(again, out var read, out string why)
                || read.ObjectName != delivery.ObjectName || read.Message != delivery.Message
                || read.Id?.ToJsonString() != delivery.Id?.ToJsonString())
                throw new FuzzFailure($"A delivery did not read back as written ({why}): {again}");
        }
    }
}
