using Vestra.Engine.Platform;

namespace Vestra.Device.Java;

/// <summary>
/// The host application's controller class "karvane.vestra.KXVestraController". Its static "mInstance"
/// receives every notice of the module; each is handed to <see cref="NoticeReceived"/> (the app's host link
/// listens there) and the most recent <see cref="RecordCapacity"/> are kept in order (captures carry whole
/// pictures: a host that runs for hours must not keep them all).
/// </summary>
public sealed class HostController
{
    public const string ClassName = "karvane.vestra.KXVestraController";
    public const string InstanceField = "mInstance";
    private const string Descriptor = "Lkarvane/vestra/KXVestraController;";

    public const int RecordCapacity = 256;

    private readonly object _gate = new();
    private readonly Queue<HostNotice> _notices = new();

    /// <summary>Method name and JNI descriptor of every notice the host understands.</summary>
    public static readonly IReadOnlyList<(string Name, string Descriptor)> Methods =
    [
        ("FireOnInitializedEvent", "()V"),
        ("FireOnLoadedEvent", "(I)V"),
        ("FireOnUnloadedEvent", "(I)V"),
        ("FireOnStartedEvent", "(I)V"),
        ("FireOnStoppedEvent", "(I)V"),
        ("FireOnCaptureEvent", "(I[B)V"),
        ("FireOnDetectedEvent", "(IZ)V"),
        ("FireOnErrorEvent", "(I)V"),
        ("notifyFromOrvik", "(I)V"),
    ];

    public HostController()
    {
        Definition = new JavaClassDefinition(ClassName);
        Instance = Definition.NewInstance(this);
        Definition.SetStaticField(InstanceField, Descriptor, Instance);
        foreach (var (name, descriptor) in Methods)
            Definition.AddMethod(name, descriptor, (JavaInstance _, object?[] args) => Receive(name, args));
    }

    public JavaClassDefinition Definition { get; }
    public JavaInstance Instance { get; }

    /// <summary>Raised for every notice, on the thread that sent it (the engine's).</summary>
    public event Action<HostNotice>? NoticeReceived;

    public IReadOnlyList<HostNotice> Notices
    {
        get { lock (_gate) return _notices.ToArray(); }
    }

    public void Clear()
    {
        lock (_gate) _notices.Clear();
    }

    private void Receive(string method, object?[] args)
    {
        var notice = new HostNotice(method, args.ToArray());
        lock (_gate)
        {
            if (_notices.Count == RecordCapacity) _notices.Dequeue();
            _notices.Enqueue(notice);
        }
        NoticeReceived?.Invoke(notice);
    }
}
