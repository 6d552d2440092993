namespace Vestra.Device.Java;

/// <summary>One notice the module sent to the host's controller: the Java method and its arguments.</summary>
public sealed record HostNotice(string Method, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => Method + "(" + string.Join(", ", Arguments.Select(a => a is byte[] b ? $"byte[{b.Length}]" : a?.ToString() ?? "null")) + ")";
}
