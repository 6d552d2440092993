namespace Vestra.Device;

/// <summary>Facts about the simulated phone.</summary>
public static class DeviceInfo
{
    public const string Model = "Vestra simulated device";
}
