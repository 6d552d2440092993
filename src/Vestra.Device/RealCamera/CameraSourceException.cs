namespace Vestra.Device.RealCamera;

/// <summary>A real camera source that cannot be used: a camera that does not open, a file that is not a picture or video, a photo without a face, missing tracking models.</summary>
public sealed class CameraSourceException : Exception
{
    public CameraSourceException(string message) : base(message) { }

    public CameraSourceException(string message, Exception inner) : base(message, inner) { }
}
