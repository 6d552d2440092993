/*
 * Calls the camera, photo capture and command-line code in this process, without starting
 * `vestra`, with input that has to be refused. The tests check both the message and, for captures,
 * the exit code, which also shows the order in which the checks run. Bad files come from
 * NotAPicture or from a path never created, inside a temp folder that belongs to one test case.
 */
using Vestra.App;
using Vestra.App.RealCamera;
using Vestra.Device.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>What the real-camera commands say about sources they cannot use, before any window opens.</summary>
public sealed class RealCameraCommandTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("vestra-camera-args-").FullName;

    /// <summary>
    /// Writes plain text under a `.png` name, so the file exists and its extension looks right, and
    /// only reading the content can show that it is no picture. The video case uses it as well.
    /// </summary>
    private string NotAPicture()
    {
        var path = Path.Combine(m_folder, "notes.png");
        File.WriteAllText(path, "these are notes, not a picture");
        return path;
    }

    /// <summary>
    /// "notes" and "missing" are placeholders that the test turns into paths, because the temp
    /// folder belongs to the instance and this data is static. The camera row needs a machine with
    /// no camera at index 7.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        // kind, location, what the message says
        { "camera", "7", "Camera 7 cannot be opened" },
        { "video", "notes", "is not a video" },
        { "photo", "notes", "is not an image" },
        { "photo", "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_source_that_cannot_be_used_fails_with_a_message_that_says_why(string kind, string location, string message)
    {
        string where = location switch { "notes" => NotAPicture(), "missing" => Path.Combine(m_folder, "missing.jpg"), _ => location };
        var choice = new CameraChoice(Enum.Parse<FrameSourceKind>(kind, ignoreCase: true), where);
        // Assert.Throws accepts exactly this exception type, so neither a derived one nor a raw
        // file or decoder exception passes.
        var e = Assert.Throws<CameraSourceException>(choice.Open);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Code 1 stands for a photo that cannot be used and code 2 for a product of no known kind. The
    /// last row has both faults and expects 2, so the product's kind has to be checked before the
    /// photo is.
    /// </summary>
    [Theory]
    [InlineData("notes", "eyewear/round_metal.glb", 1, "is not an image")]
    [InlineData("missing", "eyewear/round_metal.glb", 1, "does not exist")]
    [InlineData("notes", "ring/band_plain.glb", 1, "is not an image")]
    [InlineData("missing", "watch/any.glb", 1, "does not exist")]
    [InlineData("notes", "shoes/any.glb", 2, "is no product of a kind")]
    public void A_capture_that_cannot_run_exits_non_zero_with_the_reason(string photo, string product, int code, string message)
    {
        string path = photo == "notes" ? NotAPicture() : Path.Combine(m_folder, "missing.jpg");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(code, PhotoCapture.Run(path, product, null, Path.Combine(m_folder, "out.jpg"), output, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        // A refused capture must not leave an output file behind.
        Assert.False(File.Exists(Path.Combine(m_folder, "out.jpg")));
    }

    [Theory]
    [InlineData("demo eyewear --camera 0 --photo face.jpg", "only one of")]
    [InlineData("demo eyewear --camera front", "front")]
    [InlineData("demo eyewear --camera -1", "camera index")]
    public void Camera_options_that_do_not_fit_are_refused_by_the_command_line(string line, string message)
    {
        // The line is only parsed and no command is run. Splitting on single spaces means that no
        // value in these lines may contain one.
        var errors = AppMain.BuildCommandLine().Parse(line.Split(' ')).Errors;
        Assert.Contains(errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both rows pass a file that is not an image. Reading it first would give code 1 and "is not
    /// an image", so code 2 with the finger message proves that the finger is checked earlier.
    /// </summary>
    [Theory]
    [InlineData("ring/band_plain.glb", 5, 2, "finger 5 does not exist")]
    [InlineData("eyewear/round_metal.glb", 1, 2, "--finger chooses a ring's finger")]
    public void A_finger_that_does_not_fit_is_refused_before_the_photo_is_read(string product, int finger, int code, string message)
    {
        var error = new StringWriter();
        Assert.Equal(code, PhotoCapture.Run(NotAPicture(), product, null, Path.Combine(m_folder, "out.jpg"), new StringWriter(), error, finger));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Ring_and_watch_follow_a_hand_and_the_face_kinds_a_face()
    {
        Assert.True(CameraChoice.IsHandKind("ring"));
        Assert.True(CameraChoice.IsHandKind("watch"));
        Assert.False(CameraChoice.IsHandKind("eyewear"));
        Assert.False(CameraChoice.IsHandKind("earring"));
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder deleted here was used by one
    /// case alone.
    /// </summary>
    public void Dispose() => Directory.Delete(m_folder, recursive: true);
}
