using Vestra.Testing.RealCamera;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>A fact that needs the hand models and the photos of <see cref="HandPhotos"/>: skipped, with the reason, when either is missing.</summary>
public sealed class HandPhotoFactAttribute : FactAttribute
{
    public HandPhotoFactAttribute()
    {
        if (HandPhotos.SkipReason() is { } reason) Skip = reason;
    }
}
