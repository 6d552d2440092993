/*
 * Maps layer names to numbers and bit masks through one fixed table of 32 slots, where an unnamed
 * slot holds an empty string.
 */
namespace Vestra.Engine.Scene;

/// <summary>The 32 render layers and their names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        // Fills slots 8 to 13; slots 3, 6, 7 and 14 to 31 stay unnamed.
        for (int i = 1; i <= 6; i++) names[7 + i] = "VestraLayer" + i;
        for (int i = 0; i < 32; i++) names[i] ??= string.Empty;
        return names;
    }

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        // Without this check an empty name would match the first unnamed slot, 3.
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            // Unknown names add nothing; "Default" and "UI" give 1 | 32 = 33.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
