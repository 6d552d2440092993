using System.CommandLine;
using Vestra.App.RealCamera;

namespace Vestra.App.Cli;

/// <summary>`capture --video IN --product KEY --out OUT.mp4`: the try-on over every frame of a video file.</summary>
internal static class VideoFileCaptureOption
{
    public static Option<string?> Create() => new("--video")
    {
        Description = "Try one product (--product KEY) over every frame of a video file and write the try-on as a video (--out: .mp4 MPEG-4 or .avi Motion JPEG), keeping its frame count and rate.",
        HelpName = "FILE",
    };

    /// <summary>The exit code of a video capture, or null when no --video was given.</summary>
    public static int? Run(ParseResult parse, Option<string?> video, Option<string[]> products, Option<string?> colour, Option<string> output)
    {
        if (parse.GetValue(video) is not { } input) return null;
        if (parse.GetValue(products) is not { Length: 1 } one)
        {
            Console.Error.WriteLine("vestra capture: a capture on a video takes one --product KEY.");
            return 2;
        }
        return VideoFileCapture.Run(input, one[0], parse.GetValue(colour), parse.GetValue(output) ?? "capture-video.mp4", Console.Out, Console.Error);
    }
}
