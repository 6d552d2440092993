namespace Vestra.App.HostLink;

/// <summary>Limits of the host link.</summary>
public sealed record HostLinkOptions
{
    /// <summary>TCP clients served at once (those still showing their token included); the next one gets an error line and is closed.</summary>
    public int MaxClients { get; init; } = 4;

    /// <summary>
    /// How long an authenticated TCP client may go without sending a whole line before it is told so and
    /// closed; null for no limit. Standard input has none.
    /// </summary>
    public TimeSpan? IdleTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Commands of one client read but not yet finished. When that many are in flight the link stops
    /// reading from the client until one ends, so TCP pushes back on it; nothing is dropped.
    /// </summary>
    public int MaxInFlight { get; init; } = 256;

    /// <summary>How long closing the link waits for clients to be sent what is queued for them.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(1);
}
