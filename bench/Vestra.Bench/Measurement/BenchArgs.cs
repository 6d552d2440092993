/*
 * Splits a command's arguments into a dictionary once, in the constructor, and the typed readers
 * look names up there with their dashes. Names are not checked against a known list, and a
 * repeated option keeps its last value.
 */
using System.Globalization;
using Vestra.Session.Kinds;

namespace Vestra.Bench.Measurement;

/// <summary>The options the benchmark commands share: `--name value` pairs and bare flags.</summary>
internal sealed class BenchArgs
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    public BenchArgs(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{list[i]}'");
            // A following token is the value unless it starts with two dashes, so "--rounds -5"
            // stores "-5", while "--frozen --rounds 5" leaves --frozen null.
            bool hasValue = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal);
            _options[list[i]] = hasValue ? list[++i] : null;
        }
    }

    public bool Flag(string name) => _options.ContainsKey(name);

    public string Text(string name, string fallback) => _options.TryGetValue(name, out var v) && v != null ? v : fallback;

    /// <summary>The product kind `--kind NAME` names (eyewear by default), from the kind table.</summary>
    public ProductKind Kind() => ProductKinds.Get(Text("--kind", ProductKinds.Default.Name));

    public int Int(string name, int fallback, int min = 1)
    {
        // A bare option counts as absent here; only a value that is present can be rejected.
        if (!_options.TryGetValue(name, out var v) || v == null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new ArgumentException($"{name} needs a whole number of at least {min}, got '{v}'");
        return n;
    }
}
