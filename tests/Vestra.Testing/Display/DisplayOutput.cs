namespace Vestra.Testing.Display;

/// <summary>Where display tests write the pictures they looked at, for a person to check by eye.</summary>
public static class DisplayOutput
{
    public static string Folder
    {
        get
        {
            string folder = Path.Combine(Path.GetTempPath(), "vestra-device-frames");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }
}
