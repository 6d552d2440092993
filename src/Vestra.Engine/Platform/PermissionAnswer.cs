namespace Vestra.Engine.Platform;

/// <summary>What the simulated user answers when asked for a permission that is not granted.</summary>
public enum PermissionAnswer
{
    /// <summary>Refuses: the permission stays denied and the request reports denial.</summary>
    Deny,

    /// <summary>Allows: the permission is granted from then on.</summary>
    Grant,

    /// <summary>Leaves the system dialog open: the request stays pending until <see cref="PermissionService.AnswerPending"/>.</summary>
    Ignore,
}
