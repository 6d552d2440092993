using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>A fact on real faces: skipped, with the reason, when the face models or the photos cannot be had.</summary>
public sealed class RealFaceFactAttribute : FactAttribute
{
    public RealFaceFactAttribute()
    {
        if (FacePhotos.Unavailable is { } reason) Skip = "Needs the face models and photos of real faces: " + reason;
    }
}
