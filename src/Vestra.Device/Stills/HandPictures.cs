using System.Numerics;
using Vestra.Device.Painting;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;
using Vestra.Engine.Scene;

namespace Vestra.Device.Stills;

/// <summary>
/// The ring demo's hand pictures ("hand", "hand1" … "hand13" in content/Resources): hands the device drew
/// itself, at still-picture distances (15 to 20 cm), each carrying its pose in its mark so that the tracker
/// recognises it with that pose. The whole ring on the ring finger stays nearer than the still try-on's far
/// plane (130 ring units, 21.7 cm). Regenerate them with the display test that writes them (see the device's
/// tests) when the studio or the poses change.
/// </summary>
public static class HandPictures
{
    public const int Width = 720;
    public const int Height = 960;

    public static readonly IReadOnlyList<(string Name, HandSide Side, SubjectPose Pose)> All =
    [
        ("hand", HandSide.Left, new SubjectPose(new Vector3(0, -40, 180), 0, 0, 0)),
        ("hand1", HandSide.Right, new SubjectPose(new Vector3(0, -40, 180), 0, 0, 0)),
        ("hand2", HandSide.Left, new SubjectPose(new Vector3(15, -35, 170), 15, 0, -10)),
        ("hand3", HandSide.Left, new SubjectPose(new Vector3(-15, -45, 190), -20, 5, 8)),
        ("hand4", HandSide.Right, new SubjectPose(new Vector3(10, -30, 165), 25, -10, 12)),
        ("hand5", HandSide.Right, new SubjectPose(new Vector3(-10, -50, 175), -15, 10, -6)),
        ("hand6", HandSide.Left, new SubjectPose(new Vector3(0, -45, 160), 0, -20, 0)),
        ("hand7", HandSide.Left, new SubjectPose(new Vector3(5, -35, 180), 35, 0, 0)),
        ("hand8", HandSide.Right, new SubjectPose(new Vector3(0, -40, 175), -35, 0, 5)),
        ("hand9", HandSide.Left, new SubjectPose(new Vector3(-20, -40, 185), 0, 0, 25)),
        ("hand10", HandSide.Right, new SubjectPose(new Vector3(20, -40, 185), 0, 0, -25)),
        ("hand11", HandSide.Left, new SubjectPose(new Vector3(0, -30, 155), 10, 15, -5)),
        ("hand12", HandSide.Right, new SubjectPose(new Vector3(0, -50, 210), -10, -15, 5)),
        ("hand13", HandSide.Left, new SubjectPose(new Vector3(10, -45, 175), 45, -5, 15)),
    ];

    /// <summary>Draws one picture and marks it: PNG bytes.</summary>
    public static byte[] Render(StudioPainter painter, HandSide side, SubjectPose pose, int width = Width, int height = Height)
    {
        var picture = painter.RenderStill(side, pose, width, height);
        try
        {
            var raw = picture.GetRawTextureData();
            StillImageMark.Write(raw, width, height, side, pose);
            picture.LoadRawTextureData(raw);
            return picture.EncodeToPNG();
        }
        finally
        {
            EngineObject.DestroyImmediate(picture);
        }
    }

    /// <summary>Writes every picture into <paramref name="folder"/> as NAME.png.</summary>
    public static void WriteAll(StudioPainter painter, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, side, pose) in All)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), Render(painter, side, pose));
    }
}
