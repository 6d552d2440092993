namespace Vestra.Device.RealCamera.Models;

/// <summary>A tracking model that is not where the trackers look for it; the message says how to get it.</summary>
public sealed class ModelMissingException(string message) : Exception(message);
