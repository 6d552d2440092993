/*
 * Names four lifecycle stages; a default-initialised value is Stopped, the zero member.
 */
namespace Vestra.Device.Tracking;

public enum TrackerPhase
{
    Stopped,
    Starting,
    Running,
    Stopping,
}
