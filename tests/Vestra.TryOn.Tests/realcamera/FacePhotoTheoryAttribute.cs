using Vestra.Testing.RealCamera;

namespace Vestra.TryOn.Tests.realcamera;

/// <summary>A theory on the photos of <see cref="FacePhotos"/>: skipped, with the reason, when they cannot be fetched.</summary>
public sealed class FacePhotoTheoryAttribute : TheoryAttribute
{
    public FacePhotoTheoryAttribute()
    {
        if (FacePhotos.Unavailable is { } reason) Skip = "Needs the face models and photos of real faces: " + reason;
    }
}
