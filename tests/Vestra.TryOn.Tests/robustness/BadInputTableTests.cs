/*
 * Checks a document against the test sources as plain text, without reflection: a regex pulls the
 * quoted names out of the table, and each is then looked up under the tests folder by file name
 * and method declaration.
 */
using System.Text.RegularExpressions;
using Vestra.Engine.Platform;

namespace Vestra.TryOn.Tests.robustness;

/// <summary>docs/bad-input.md names, for each kind of bad input, the tests that keep its row true; each of them must exist.</summary>
public partial class BadInputTableTests
{
    private static readonly string Root = Path.GetDirectoryName(PackagedDataFolder.DefaultPath)!;

    [GeneratedRegex(@"`(?<class>[A-Z][A-Za-z0-9]*)\.(?<method>[A-Za-z0-9_]+)`")]
    private static partial Regex TestName();

    [Fact]
    public void Every_test_the_bad_input_table_names_exists()
    {
        string table = File.ReadAllText(Path.Combine(Root, "docs", "bad-input.md"));
        var named = TestName().Matches(table).Select(m => (Class: m.Groups["class"].Value, Method: m.Groups["method"].Value)).Distinct().ToArray();
        // A floor on the count, since a pattern that matched nothing would leave the final check
        // with an empty list and a pass.
        Assert.True(named.Length >= 20, $"The table names only {named.Length} tests.");

        // Grouping by bare file name lets same-named files in different folders share one entry;
        // ToDictionary alone would throw on the duplicate key.
        var sources = Directory.EnumerateFiles(Path.Combine(Root, "tests"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .GroupBy(f => Path.GetFileNameWithoutExtension(f))
            .ToDictionary(g => g.Key, g => g.Select(File.ReadAllText).ToArray());
        var missing = named.Where(n =>
            !sources.TryGetValue(n.Class, out var texts)
            || !texts.Any(t => Regex.IsMatch(t, $@"\b(void|Task)\s+{Regex.Escape(n.Method)}\s*\(")))
            .Select(n => $"{n.Class}.{n.Method}");
        Assert.Empty(missing);
    }
}
