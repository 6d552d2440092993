/*
 * Runs the glTF loader over a folder of sample files and sorts the outcomes into loaded, refused
 * with the loader's own error, and faults. GltfCorpusFactAttribute asks CorpusFolder whether the
 * samples are there and skips the test if not. The test collects its faults and wrongful refusals
 * through the whole loop and asserts on them at the end, so one run reports them together.
 * ValidatorAccepts reads the report beside a file to tell whether a refusal was justified.
 */
using Vestra.Engine.Assets;
using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Hosting;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;

namespace Vestra.Engine.Tests.Assets;

/// <summary>Runs only where the shared test data lies beside the repository (../shared/testdata).</summary>
public sealed class GltfCorpusFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a fact whose Skip is set and shows the text as the reason; left null, the test
    /// runs.
    /// </summary>
    public GltfCorpusFactAttribute()
    {
        if (GltfValidatorCorpusTests.CorpusFolder() == null)
            Skip = "The glTF validator corpus (../shared/testdata/gltf-validator beside the repository) is not present.";
    }
}

public class GltfValidatorCorpusTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>../shared/testdata/gltf-validator beside the repository root (the folder holding Vestra.slnx).</summary>
    public static string? CorpusFolder()
    {
        // Climbs from the folder of the test binaries until it meets the solution file. The first
        // such folder decides: if the samples are not beside it, the answer is null and the search
        // goes no higher.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Vestra.slnx"))) continue;
            string corpus = Path.Combine(dir.FullName, "..", "shared", "testdata", "gltf-validator");
            return Directory.Exists(corpus) ? Path.GetFullPath(corpus) : null;
        }
        return null;
    }

    /// <summary>Whether the validator's report beside the file finds no error in it.</summary>
    public static bool ValidatorAccepts(string file)
    {
        string report = file + ".report.json";
        // A file without a report counts as not accepted, so refusing it is not held against the
        // loader.
        if (!File.Exists(report)) return false;
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(report));
        return json.RootElement.GetProperty("issues").GetProperty("numErrors").GetInt32() == 0;
    }

    [GltfCorpusFact]
    public void Every_validator_file_loads_or_fails_with_the_loaders_own_error_and_every_file_it_accepts_loads()
    {
        string folder = CorpusFolder()!;
        var files = Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".glb", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.NotEmpty(files);

        using var host = new HeadlessHost();
        var faults = new List<string>();
        int loaded = 0, refused = 0;
        var acceptedButRefused = new List<string>();
        foreach (var file in files)
        {
            string name = Path.GetRelativePath(folder, file);
            var created = new List<EngineObject>();
            // Each file gets a bounded time, so a hang is reported as one rather than stalling the run.
            var task = Task.Run(() =>
            {
                // The work runs on a pool thread, so the host's context is made current there and
                // the previous one put back, because pool threads are reused.
                var previous = host.Context.MakeCurrent();
                try { return GltfLoader.LoadFile(file, created); }
                finally { EngineContext.Restore(previous); }
            });
            try
            {
                // Wait rethrows a failure of the task inside an AggregateException, which is why
                // the catches below look at InnerException. After a timeout the loader may still
                // be filling the created list, and continue leaves that list alone.
                if (!task.Wait(TimeSpan.FromSeconds(120)))
                {
                    faults.Add($"{name}: did not finish within 120 s");
                    continue;
                }
                EngineObject.DestroyImmediate(task.Result);
                loaded++;
            }
            catch (AggregateException e) when (e.InnerException is AssetException refusal)
            {
                Assert.Contains($"glTF '{Path.GetFileName(file)}'", refusal.Message);
                refused++;
                if (ValidatorAccepts(file)) acceptedButRefused.Add($"{name}: {refusal.Message}");
                // The author reads glTF's words (accessor, mesh, material…), never the reading library's.
                foreach (string internalWord in new[] { "ModelRoot", "SharpGLTF", "Schema2", "(Parameter '", "binaryChunk", "LogicalChildren" })
                    if (refusal.Message.Contains(internalWord, StringComparison.Ordinal)) faults.Add($"{name}: the refusal uses the reader's own words: {refusal.Message}");
            }
            catch (AggregateException e)
            {
                faults.Add($"{name}: {e.InnerException!.GetType().Name}: {e.InnerException.Message}");
            }
            // Meshes, materials and textures are destroyed apart from the template, also after a
            // refusal, which may have left some behind.
            foreach (var r in created) EngineObject.DestroyImmediate(r);
        }
        output.WriteLine($"{files.Count} files: {loaded} loaded, {refused} refused by the loader.");
        Assert.True(acceptedButRefused.Count == 0, "files the glTF Validator accepts were refused:\n" + string.Join("\n", acceptedButRefused));
        Assert.True(faults.Count == 0, $"{faults.Count} of {files.Count} files crashed the loader:\n" + string.Join("\n", faults));
        // Reached only without faults, so each file must have ended as either loaded or refused.
        Assert.Equal(files.Count, loaded + refused);
        // Both outcomes must occur, or one half of the checks above would have tested nothing.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }
}
