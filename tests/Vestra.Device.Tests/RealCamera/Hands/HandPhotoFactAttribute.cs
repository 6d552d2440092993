using Vestra.Testing.RealCamera;

namespace Vestra.Device.Tests.RealCamera.Hands;

/// <summary>A test that needs the hand models and the photos of a real hand; skipped, with the reason, when either is missing.</summary>
public sealed class HandPhotoFactAttribute : FactAttribute
{
    public HandPhotoFactAttribute()
    {
        if (HandPhotos.SkipReason() is { } reason) Skip = reason;
    }
}
