using Vestra.Engine.Runtime;

namespace Vestra.Engine.Platform;

/// <summary>
/// Runtime permissions of one engine context. Every permission is granted unless a setting denies it
/// (<see cref="Deny"/>); a later <see cref="Grant"/> is seen by the next check. A request asks the
/// simulated user, who answers as <see cref="UserAnswer"/> says, at the start of the next frame (the
/// system dialog takes at least that long); a permission already granted is reported granted.
/// </summary>
public sealed class PermissionService
{
    private readonly object _gate = new();
    private readonly EngineContext _context;
    private readonly HashSet<string> _denied = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();
    private readonly List<(string Permission, PermissionRequestCallbacks? Callbacks)> _pending = new();

    public PermissionService(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
    }

    public PermissionAnswer UserAnswer { get; set; } = PermissionAnswer.Deny;

    public bool IsGranted(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        lock (_gate) return !_denied.Contains(permission);
    }

    public void Deny(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        lock (_gate) _denied.Add(permission);
    }

    public void Grant(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        lock (_gate) _denied.Remove(permission);
    }

    /// <summary>Every permission asked for, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>Requests left open by <see cref="PermissionAnswer.Ignore"/>.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Request(string permission, PermissionRequestCallbacks? callbacks = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        lock (_gate) _requests.Add(permission);
        _context.MainThread.Post(() =>
        {
            if (IsGranted(permission))
            {
                callbacks?.Raise(permission, granted: true);
                return;
            }
            switch (UserAnswer)
            {
                case PermissionAnswer.Grant:
                    Grant(permission);
                    callbacks?.Raise(permission, granted: true);
                    break;
                case PermissionAnswer.Deny:
                    callbacks?.Raise(permission, granted: false);
                    break;
                default:
                    lock (_gate) _pending.Add((permission, callbacks));
                    break;
            }
        });
    }

    /// <summary>The user answers every open request: granting grants the permissions asked for.</summary>
    public void AnswerPending(bool grant)
    {
        (string Permission, PermissionRequestCallbacks? Callbacks)[] open;
        lock (_gate)
        {
            open = _pending.ToArray();
            _pending.Clear();
        }
        foreach (var (permission, callbacks) in open)
        {
            if (grant) Grant(permission);
            callbacks?.Raise(permission, IsGranted(permission));
        }
    }
}
