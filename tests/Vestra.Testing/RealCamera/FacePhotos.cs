namespace Vestra.Testing.RealCamera;

/// <summary>
/// Photos of real faces for the real-camera tests, taken from a Debian package at run time (never
/// committed): python3-skimage ships scikit-image's sample pictures, among them "astronaut.png" (NASA's
/// portrait of an astronaut, in the public domain as a work of the US government, as the package's data
/// notes say) and "coffee.png" (a coffee cup, CC0: a photo with no face). They are fetched with
/// `apt-get download` and unpacked with dpkg-deb into a folder under the temporary folder, once per
/// machine; when that fails the tests that need them are skipped with the reason.
/// </summary>
public static class FacePhotos
{
    public const string Package = "python3-skimage";
    private const string DataFolder = "usr/lib/python3/dist-packages/skimage/data";

    private static readonly Lazy<(string? Folder, string? Problem)> s_fetched = new(Fetch);

    /// <summary>A 512 x 512 portrait looking at the camera.</summary>
    public static string Astronaut => Path.Combine(Folder, "astronaut.png");

    /// <summary>A 600 x 400 photo of a coffee cup: no face.</summary>
    public static string Coffee => Path.Combine(Folder, "coffee.png");

    public static string Folder => s_fetched.Value.Folder ?? throw new InvalidOperationException(Unavailable);

    /// <summary>Why the photos cannot be had, or null when they are there.</summary>
    public static string? Unavailable => s_fetched.Value.Problem;

    private static (string?, string?) Fetch() =>
        DebianPackageFiles.Fetch(Package, DataFolder, ["astronaut.png", "coffee.png"], "vestra-face-photos", "the photos of real faces");
}
