using System.Numerics;

namespace Vestra.Device.RealCamera.Models;

/// <summary>
/// The anchor centres of the single-shot detectors (face and palm): on a square input, a grid of stride 8 with
/// two anchors per cell, then one of stride 16 with six (its layers share the grid), as fractions of the input.
/// </summary>
public static class SsdAnchors
{
    public static Vector2[] Centres(int inputSize)
    {
        var list = new List<Vector2>();
        foreach (var (stride, perCell) in new[] { (8, 2), (16, 6) })
        {
            int cells = inputSize / stride;
            for (int y = 0; y < cells; y++)
                for (int x = 0; x < cells; x++)
                    for (int k = 0; k < perCell; k++) list.Add(new Vector2((x + 0.5f) / cells, (y + 0.5f) / cells));
        }
        return list.ToArray();
    }
}
