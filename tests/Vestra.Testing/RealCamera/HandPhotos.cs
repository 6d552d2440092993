using Vestra.Device.RealCamera.Hands;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Testing.RealCamera;

/// <summary>
/// Photos of a real hand for the hand tracker's tests, taken from Debian's opencv-doc package at run time
/// (never committed): "handSrc.jpg" and "handDst.jpg" of OpenCV's image registration tutorial, two 640 x 480
/// pictures of the same left hand, palm up, fingers spread, from two viewpoints (OpenCV's documentation,
/// under the package's "Files: *" licence, Apache-2.0 AND BSD-3-Clause). No other Debian package ships a photo of a hand (the
/// package contents were searched for hand pictures: icons, cursors and drawings only), so the tests make
/// the other hand by mirroring. Fetched with `apt-get download` and unpacked with dpkg-deb once per
/// machine (<see cref="DebianPackageFiles"/>); when that fails the tests that need them are skipped with the reason.
/// </summary>
public static class HandPhotos
{
    public const string Package = "opencv-doc";
    private const string DataFolder = "usr/share/doc/opencv-doc/opencv4/html";
    private static readonly (string Package, string Path, string Name)[] s_files =
    [
        (Package, DataFolder + "/handSrc.jpg", "handSrc.jpg"),
        (Package, DataFolder + "/handDst.jpg", "handDst.jpg"),
    ];

    private static readonly Lazy<(string? Folder, string? Problem)> s_fetched = new(Fetch);

    public static string HandSrc => Path.Combine(Folder, "handSrc.jpg");
    public static string HandDst => Path.Combine(Folder, "handDst.jpg");

    public static string Folder => s_fetched.Value.Folder ?? throw new InvalidOperationException(Unavailable);

    /// <summary>Why the photos cannot be had, or null when they are there.</summary>
    public static string? Unavailable => s_fetched.Value.Problem;

    /// <summary>Why a test of the hand tracker on these photos cannot run (the models or the photos missing), or null.</summary>
    public static string? SkipReason()
    {
        if (ModelFolder.Missing(HandLocator.ModelFiles) is { } models) return "Needs the hand models: " + models;
        if (Unavailable is { } photos) return "Needs photos of a real hand: " + photos;
        return null;
    }

    private static (string?, string?) Fetch() =>
        DebianPackageFiles.Fetch(s_files, "vestra-hand-photos", "the photos of a real hand");
}
