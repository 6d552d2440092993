/*
 * Points the models folder of a `vestra` child process at an empty directory and checks that a
 * photo capture and a photo demo both exit with code 1. The error text has to name the script that
 * fetches the models and one of the missing files.
 */
using Vestra.App.Tests.HostLink;
using Vestra.Device.RealCamera.Models;
using Vestra.Testing.RealCamera;

namespace Vestra.App.Tests.RealCamera;

/// <summary>Without the tracking models, the real-camera commands stop before any window opens and say how to get them.</summary>
public sealed class MissingModelsProcessTests
{
    /// <summary>
    /// The attribute still asks for the face photos, because the command lines name a real one: the
    /// missing models are then the only thing wrong with them.
    /// </summary>
    [RealFaceFact]
    public void Each_real_camera_command_says_to_run_the_models_script_and_exits_non_zero()
    {
        string empty = Directory.CreateTempSubdirectory("vestra-no-models-").FullName;
        try
        {
            // The variable is handed to the child process only, so tests running in this process
            // keep their own models folder.
            var environment = new Dictionary<string, string> { [ModelFolder.EnvironmentVariable] = empty };
            foreach (var line in new[]
            {
                $"capture --photo \"{FacePhotos.Astronaut}\" --product eyewear/round_metal.glb --out \"{Path.Combine(empty, "x.jpg")}\"",
                $"demo earring --photo \"{FacePhotos.Astronaut}\"",
            })
            {
                using var vestra = new VestraProcess(line, environment);
                Assert.Equal(1, vestra.WaitForExit());
                Assert.Contains("bash scripts/models.sh", vestra.ErrorText, StringComparison.Ordinal);
                Assert.Contains("face_detection_short_range.tflite", vestra.ErrorText, StringComparison.Ordinal);
            }
            // The capture was told to write into the same folder, so a file here would mean that
            // it went on without models.
            Assert.False(File.Exists(Path.Combine(empty, "x.jpg")));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
