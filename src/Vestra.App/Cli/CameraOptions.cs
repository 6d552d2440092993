/*
 * Lets a command take its camera picture from a webcam, a video file or a photo instead of the
 * simulated phone. The command adds the three options from Create, registers Validate so that
 * conflicts become parse errors, and calls Choice in its action. Choice takes the first option
 * that has a value, so it relies on Validate having refused more than one.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Vestra.App.RealCamera;
using Vestra.Device.RealCamera;

namespace Vestra.App.Cli;

/// <summary>`--camera N`, `--video FILE`, `--photo FILE`: a real camera source, at most one of them.</summary>
public static class CameraOptions
{
    public static (Option<string?> Camera, Option<string?> Video, Option<string?> Photo) Create() =>
    (
        new Option<string?>("--camera") { Description = "Try on through a webcam, by its index.", HelpName = "N" },
        new Option<string?>("--video") { Description = "Try on a video file, played as the camera stream and looped.", HelpName = "FILE" },
        new Option<string?>("--photo") { Description = "Try on a photo (of a face, or of a hand for rings and watches), shown as a steady camera stream.", HelpName = "FILE" }
    );

    public static void Validate(CommandResult result, Option<string?> camera, Option<string?> video, Option<string?> photo)
    {
        // Only an option typed on the command line has a result that is not implicit, so options
        // left out do not count.
        int given = new Option[] { camera, video, photo }.Count(o => result.GetResult(o) is { Implicit: false });
        if (given > 1) result.AddError($"only one of {CameraChoice.Usage} can be given.");
        // The index is checked as a number but stays text in the CameraChoice: "0" passes, "front"
        // gives the error.
        if (result.GetValue(camera) is { } index && !(int.TryParse(index, out int n) && n >= 0))
            result.AddError($"--camera needs a camera index (0, 1, ...), not '{index}'.");
    }

    /// <summary>The source chosen, or null for the simulated phone.</summary>
    public static CameraChoice? Choice(ParseResult parse, Option<string?> camera, Option<string?> video, Option<string?> photo)
    {
        if (parse.GetValue(camera) is { } index) return new CameraChoice(FrameSourceKind.Camera, index);
        if (parse.GetValue(video) is { } file) return new CameraChoice(FrameSourceKind.Video, Path.GetFullPath(file));
        if (parse.GetValue(photo) is { } picture) return new CameraChoice(FrameSourceKind.Photo, Path.GetFullPath(picture));
        return null;
    }
}
