namespace Vestra.Testing.RealCamera;

/// <summary>
/// Photos of real faces for the real-camera tests, taken from Debian packages at run time (never
/// committed; <see cref="MarkedFaces"/> lists each with its licence): python3-skimage ships scikit-image's
/// sample pictures, among them "astronaut.png" and "coffee.png" (a coffee cup, CC0: a photo with no face);
/// facedetect and libdlib19.1 ship example portraits. They are fetched with `apt-get download` and
/// unpacked with dpkg-deb into a folder under the temporary folder, once per machine (<see cref="DebianPackageFiles"/>); when that fails the
/// tests that need them are skipped with the reason.
/// </summary>
public static class FacePhotos
{
    public const string Package = "python3-skimage";
    private const string DataFolder = "usr/lib/python3/dist-packages/skimage/data";

    /// <summary>The packages and the files taken from each (path inside the package, name in the folder).</summary>
    private static readonly (string Package, string Path, string Name)[] s_files =
    [
        (Package, DataFolder + "/astronaut.png", "astronaut.png"),
        (Package, DataFolder + "/coffee.png", "coffee.png"),
        ("facedetect", "usr/share/doc/facedetect/examples/grace_hopper_512x512.jpg", "grace_hopper_512x512.jpg"),
        ("libdlib19.1", "usr/share/doc/libdlib19.1/examples/faces/bald_guys.jpg", "bald_guys.jpg"),
        ("libdlib19.1", "usr/share/doc/libdlib19.1/examples/faces/Tom_Cruise_avp_2014_4.jpg", "Tom_Cruise_avp_2014_4.jpg"),
        ("libdlib19.1", "usr/share/doc/libdlib19.1/examples/faces/2008_002506.jpg", "2008_002506.jpg"),
        ("libdlib19.1", "usr/share/doc/libdlib19.1/examples/faces/2008_001009.jpg", "2008_001009.jpg"),
        ("libdlib19.1", "usr/share/doc/libdlib19.1/examples/faces/2009_004587.jpg", "2009_004587.jpg"),
    ];

    private static readonly Lazy<(string? Folder, string? Problem)> s_fetched = new(Fetch);

    /// <summary>A 512 x 512 portrait looking at the camera.</summary>
    public static string Astronaut => Path.Combine(Folder, "astronaut.png");

    /// <summary>A 600 x 400 photo of a coffee cup: no face.</summary>
    public static string Coffee => Path.Combine(Folder, "coffee.png");

    /// <summary>A photo fetched from its package, by its name in the folder.</summary>
    public static string Named(string name) => Path.Combine(Folder, name);

    public static string Folder => s_fetched.Value.Folder ?? throw new InvalidOperationException(Unavailable);

    /// <summary>Why the face models or the photos cannot be had, or null when they are there.</summary>
    public static string? Unavailable =>
        Vestra.Device.RealCamera.Models.ModelFolder.Missing(Vestra.Device.RealCamera.Face.FaceMeshTracker.ModelFiles) ?? s_fetched.Value.Problem;

    private static (string?, string?) Fetch() => DebianPackageFiles.Fetch(s_files, "vestra-face-photos", "the photos of real faces");
}
