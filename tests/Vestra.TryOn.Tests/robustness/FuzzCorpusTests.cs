using Vestra.Engine.Platform;
using Vestra.Fuzz.Targets;

namespace Vestra.TryOn.Tests.robustness;

/// <summary>
/// The fuzz targets (tests/Vestra.Fuzz, run under afl-fuzz by scripts/fuzz.sh) replayed without the
/// fuzzer on their seeds and on every crash input a fuzzing run found and kept: what once broke a
/// promise stays mended, and the targets themselves keep working.
/// </summary>
public class FuzzCorpusTests
{
    private static readonly string FuzzFolder =
        Path.Combine(Path.GetDirectoryName(PackagedDataFolder.DefaultPath)!, "tests", "Vestra.Fuzz");

    public static TheoryData<string> Targets => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_seed_and_every_kept_crash_input_passes_its_target(string name)
    {
        var target = FuzzTargets.Find(name);
        var inputs = new[] { "Seeds", "Regressions" }
            .Select(kind => Path.Combine(FuzzFolder, kind, name))
            .Where(Directory.Exists)
            .SelectMany(Directory.EnumerateFiles)
            .ToArray();
        Assert.NotEmpty(inputs);
        var failures = new List<string>();
        foreach (string input in inputs)
        {
            try
            {
                target.Run(File.ReadAllBytes(input));
            }
            catch (Exception e)
            {
                failures.Add($"{Path.GetRelativePath(FuzzFolder, input)}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.Empty(failures);
    }
}
