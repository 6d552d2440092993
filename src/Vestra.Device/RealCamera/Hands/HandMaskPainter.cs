using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// Draws a real hand's mask from its landmarks, in CPU memory: white on transparent black, each finger a
/// capsule along its bones as wide as the finger, the palm the polygon of the wrist and the finger bases,
/// and the wrist a band across it as wide as the wrist, running back along the forearm, so that the far
/// side of a band or a strap can be hidden behind the real finger and wrist. Written as a texture wants it:
/// RGBA rows bottom-up, mirrored left to right as the camera texture is.
/// </summary>
public sealed class HandMaskPainter : IDisposable
{
    private static readonly int[][] Fingers = [[1, 2, 3, 4], [5, 6, 7, 8], [9, 10, 11, 12], [13, 14, 15, 16], [17, 18, 19, 20]];
    private static readonly int[] Palm = [0, 1, 2, 5, 9, 13, 17];

    /// <summary>How far the wrist band runs back from the wrist point along the forearm, in wrist widths.</summary>
    private const float BandLength = 0.9f;

    private Mat? _canvas;

    /// <summary>The mask of <paramref name="hand"/> (landmarks in a <paramref name="pictureWidth"/>-wide picture) at <paramref name="width"/> x <paramref name="height"/>; null hand: an empty mask.</summary>
    public byte[] Draw(HandFix? hand, int pictureWidth, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        Draw(hand, pictureWidth, width, height, rgba);
        return rgba;
    }

    public void Draw(HandFix? hand, int pictureWidth, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width} x {height} mask takes {width * height * 4} bytes.", nameof(rgba));
        if (_canvas == null || _canvas.Width != width || _canvas.Height != height)
        {
            _canvas?.Dispose();
            _canvas = new Mat(height, width, MatType.CV_8UC1);
        }
        _canvas.SetTo(Scalar.All(0));
        if (hand != null)
        {
            float k = (float)width / pictureWidth;
            var p = hand.Points.Select(v => v * k).ToArray();
            var pose = Scale(p);
            var white = Scalar.All(255);
            Cv2.FillConvexPoly(_canvas, Palm.Select(i => Pt(p[i])).ToArray(), white, LineTypes.AntiAlias);
            for (int f = 0; f < Fingers.Length; f++)
            {
                int thickness = Math.Max(1, (int)MathF.Round(HandProportions.FingerWidths[f] * pose));
                var chain = Fingers[f];
                for (int j = 0; j + 1 < chain.Length; j++) Cv2.Line(_canvas, Pt(p[chain[j]]), Pt(p[chain[j + 1]]), white, thickness, LineTypes.AntiAlias);
            }
            // The band: across the wrist point, running back from it away from the knuckles.
            var up = ((p[5] + p[13]) / 2 + p[9]) / 2 - p[0];
            if (up.LengthSquared() > 1e-6f)
            {
                up = Vector2.Normalize(up);
                float wrist = HandProportions.WristWidth * pose;
                var back = p[0] - up * wrist * BandLength;
                Cv2.Line(_canvas, Pt(p[0]), Pt(back), white, Math.Max(1, (int)MathF.Round(wrist)), LineTypes.AntiAlias);
            }
        }
        // Both flips at once: rows bottom-up for the texture, and mirrored as the camera texture is.
        using var flipped = new Mat();
        Cv2.Flip(_canvas, flipped, FlipMode.XY);
        using var coloured = new Mat();
        Cv2.CvtColor(flipped, coloured, ColorConversionCodes.GRAY2RGBA);
        // The mask's alpha is its coverage, as the studio's masks are: transparent black off the hand.
        Cv2.MixChannels([flipped], [coloured], [0, 3]);
        Marshal.Copy(coloured.Data, rgba, 0, rgba.Length);
    }

    /// <summary>Picture pixels per millimetre, from the palm's spans (as the pose estimate takes them, without depth).</summary>
    private static float Scale(Vector2[] p)
    {
        float sum = 0;
        foreach (var (from, to, mm) in HandProportions.PalmSpans) sum += Vector2.Distance(p[from], p[to]) / mm;
        return sum / HandProportions.PalmSpans.Length;
    }

    private static Point Pt(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));

    public void Dispose() => _canvas?.Dispose();
}
