namespace Vestra.Engine.Platform;

/// <summary>Callbacks of one permission request, called on the engine thread with the permission's name.</summary>
public sealed class PermissionRequestCallbacks
{
    public event Action<string>? Granted;

    public event Action<string>? Denied;

    internal void Raise(string permission, bool granted)
    {
        if (granted) Granted?.Invoke(permission);
        else Denied?.Invoke(permission);
    }
}
