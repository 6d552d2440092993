namespace Vestra.Device.RealCamera;

/// <summary>
/// Finds OpenCV's Haar cascade files at run time: Debian's opencv-data package installs them; they are
/// not shipped with Vestra. VESTRA_HAARCASCADES names another folder to look in first.
/// </summary>
public static class HaarCascades
{
    public const string FaceFile = "haarcascade_frontalface_default.xml";
    public const string EyeFile = "haarcascade_eye.xml";
    public const string FolderVariable = "VESTRA_HAARCASCADES";

    public static IReadOnlyList<string> SearchFolders()
    {
        var folders = new List<string>();
        if (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } own) folders.Add(own);
        folders.Add("/usr/share/opencv4/haarcascades");
        folders.Add("/usr/share/opencv/haarcascades");
        folders.Add("/usr/local/share/opencv4/haarcascades");
        return folders;
    }

    /// <summary>The path of a cascade file; a clear error naming where it looked when it is missing.</summary>
    public static string Find(string file)
    {
        var folders = SearchFolders();
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        throw new CameraSourceException(
            $"OpenCV's Haar cascade {file} was not found (looked in {string.Join(", ", folders)}). " +
            "Install Debian's opencv-data package (bash scripts/setup-display.sh does, as root), or set " + FolderVariable + " to a folder that holds it.");
    }
}
