using Vestra.Device.Java;

namespace Vestra.Testing.TryOn;

/// <summary>
/// The notices the module sent to the host's controller class, as "Method(arg, ...)" text: the started,
/// loaded and similar notices without their "FireOn"/"Event" wrapping, and the two calls of one completion
/// folded into "Done(code)". Captured bytes are kept apart.
/// </summary>
public sealed class HostNotices
{
    private readonly List<string> _calls = [];
    private readonly List<byte[]> _captures = [];

    public HostNotices(HostController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.NoticeReceived += Record;
    }

    /// <summary>Every notice so far, in order.</summary>
    public IReadOnlyList<string> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    /// <summary>The bytes of every "FireOnCaptureEvent", in order.</summary>
    public IReadOnlyList<byte[]> Captures
    {
        get { lock (_calls) return _captures.ToArray(); }
    }

    public void Clear()
    {
        lock (_calls)
        {
            _calls.Clear();
            _captures.Clear();
        }
    }

    private void Record(HostNotice notice)
    {
        var args = notice.Arguments;
        lock (_calls)
        {
            switch (notice.Method)
            {
                case "FireOnCaptureEvent":
                    _captures.Add((byte[])args[1]!);
                    _calls.Add($"Captured({args[0]})");
                    return;
                case "notifyFromOrvik":
                    // The two calls of one completion become one entry, once both have arrived in order.
                    int last = _calls.Count - 1;
                    if (last >= 0 && _calls[last] == $"FireOnErrorEvent({args[0]})") _calls[last] = $"Done({args[0]})";
                    else _calls.Add($"notifyFromOrvik({args[0]})");
                    return;
                default:
                    string name = notice.Method.Replace("FireOn", "", StringComparison.Ordinal).Replace("Event", "", StringComparison.Ordinal);
                    if (name == "Error") name = "FireOnErrorEvent";
                    _calls.Add(name + "(" + string.Join(", ", args.Select(a => a is bool b ? (b ? "true" : "false") : a?.ToString())) + ")");
                    return;
            }
        }
    }
}
