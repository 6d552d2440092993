/*
 * Decodes the input as UTF-8, parses it as a colour and parses it again with blanks added,
 * throwing FuzzFailure when a channel leaves its range or the two readings disagree.
 */
using System.Text;
using Vestra.Engine.Mathematics;

namespace Vestra.Fuzz.Targets;

/// <summary>The colour parser never throws, gives channels in 0..1, and ignores blanks around the value.</summary>
internal static class ColourTarget
{
    public static void Run(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input);
        bool parsed = HtmlColor.TryParse(text, out var rgba);
        if (parsed && !(InUnitRange(rgba.X) && InUnitRange(rgba.Y) && InUnitRange(rgba.Z) && InUnitRange(rgba.W)))
            throw new FuzzFailure($"\"{text}\" parsed to {rgba}, outside 0..1.");
        // The colours are compared only when both readings succeed; two refusals count as
        // agreement.
        bool padded = HtmlColor.TryParse(" \t" + text + " ", out var again);
        if (padded != parsed || (parsed && again != rgba))
            throw new FuzzFailure($"\"{text}\" reads differently with blanks around it.");
    }

    /// <summary>
    /// NaN fails both comparisons, so it counts as out of range.
    /// </summary>
    private static bool InUnitRange(float v) => v is >= 0f and <= 1f;
}
