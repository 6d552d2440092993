using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// Where the pupil is inside an eye opening the mesh outlines: the iris is the darkest part of the opening
/// (the white of the eye and the lids' skin around it are lighter), so the pupil is taken as the centroid of
/// the opening's darkest third, each pixel weighed by how far below that third's brightness it lies (a weight
/// that falls to nothing at the cut, so a pixel crossing it does not make the point jump). The mesh's own eye
/// points sit on the lids, and a face looking aside puts its pupils well off their centre. Not thread-safe:
/// it reuses its buffers.
/// </summary>
public sealed class PupilFinder
{
    /// <summary>The part of the opening's pixels, darkest first, that is taken as the iris.</summary>
    private const float IrisShare = 1 / 3f;

    /// <summary>Samples across the opening at most: a large eye is read on a coarser grid.</summary>
    private const int MaxSamplesAcross = 48;

    /// <summary>Below this many samples inside the opening (a shut or tiny eye) the opening's centre is kept.</summary>
    private const int MinSamples = 6;

    private readonly List<(Vector2 At, float Luma)> _inside = [];
    private readonly List<float> _lumas = [];
    private byte[] _row = [];

    /// <summary>The pupil of the eye whose opening is outlined by <paramref name="ring"/> (mesh indices, in order round the eye).</summary>
    public Vector2 Find(Mat bgr, Vector2[] points, int[] ring)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), centre = Vector2.Zero;
        foreach (int i in ring)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
            centre += points[i];
        }
        centre /= ring.Length;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(bgr.Width - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(bgr.Height - 1, (int)MathF.Ceiling(max.Y));
        if (x1 <= x0 || y1 <= y0 || !float.IsFinite(centre.X + centre.Y)) return centre;
        int step = Math.Max(1, (int)MathF.Ceiling((x1 - x0 + 1) / (float)MaxSamplesAcross));
        int width = x1 - x0 + 1;
        if (_row.Length < width * 3) _row = new byte[width * 3];
        _inside.Clear();
        _lumas.Clear();
        for (int y = y0; y <= y1; y += step)
        {
            Marshal.Copy(bgr.Ptr(y, x0), _row, 0, width * 3);
            for (int x = x0; x <= x1; x += step)
            {
                var at = new Vector2(x, y);
                if (!Inside(points, ring, at)) continue;
                int o = 3 * (x - x0);
                float luma = 0.114f * _row[o] + 0.587f * _row[o + 1] + 0.299f * _row[o + 2];
                _inside.Add((at, luma));
                _lumas.Add(luma);
            }
        }
        if (_inside.Count < MinSamples) return centre;
        _lumas.Sort();
        float cut = _lumas[(int)(_lumas.Count * IrisShare)];
        Vector2 sum = Vector2.Zero;
        float total = 0;
        foreach (var (at, luma) in _inside)
        {
            float w = cut - luma;
            if (w <= 0) continue;
            sum += at * w;
            total += w;
        }
        // An opening of one even shade (no iris to see) keeps its centre.
        return total > 0 ? sum / total : centre;
    }

    /// <summary>Whether a point lies inside the outline (even-odd rule).</summary>
    private static bool Inside(Vector2[] points, int[] ring, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            Vector2 a = points[ring[i]], b = points[ring[j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
