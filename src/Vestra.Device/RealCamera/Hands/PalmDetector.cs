using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// The palm detector (lite): a whole picture letterboxed into 192 x 192 RGB in [0, 1]; per anchor a box and
/// seven palm keypoints (offsets in input pixels from the anchor's centre) and a score logit. Kept boxes
/// are merged by weighted non-maximum suppression. Slow next to the landmark model, so the hand tracker
/// runs it only to find a hand. Not thread-safe: one detector per thread.
/// </summary>
public sealed class PalmDetector : IDisposable
{
    public const string ModelFile = "palm_detection_lite.tflite";
    public const int InputSize = 192;
    private const float ScoreThreshold = 0.5f;
    private const float MergeOverlap = 0.3f;
    private const int Keypoints = 7;

    /// <summary>The detector's 2,016 anchor centres.</summary>
    private static readonly Vector2[] Anchors = SsdAnchors.Centres(InputSize);

    private readonly Net _net;
    private readonly Mat _input = new(InputSize, InputSize, MatType.CV_8UC3);
    private readonly string[] _outputNames;

    /// <exception cref="ModelMissingException">The model is not in the models folder.</exception>
    public PalmDetector()
    {
        _net = ModelNet.Load(ModelFile);
        if (_net.Empty()) throw new CameraSourceException($"The palm detector {ModelFile} could not be read.");
        _outputNames = _net.GetUnconnectedOutLayersNames()!.Select(n => n!).ToArray();
    }

    /// <summary>Palms found in an RGB picture (top-down, as the camera saw it), best first, in its pixels.</summary>
    public List<PalmDetection> Detect(Mat rgb)
    {
        // Letterbox: the picture scaled to fit, centred on black, so the anchors see undistorted hands.
        int w = rgb.Width, h = rgb.Height;
        float scale = (float)InputSize / Math.Max(w, h);
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        int ox = (InputSize - sw) / 2, oy = (InputSize - sh) / 2;
        _input.SetTo(Scalar.All(0));
        using (var roi = new Mat(_input, new Rect(ox, oy, sw, sh)))
            Cv2.Resize(rgb, roi, new Size(sw, sh), 0, 0, InterpolationFlags.Area);

        using var blob = CvDnn.BlobFromImage(_input, 1 / 255.0, new Size(InputSize, InputSize), default, swapRB: false, crop: false);
        _net.SetInput(blob);
        var outputs = _outputNames.Select(_ => new Mat()).ToArray();
        try
        {
            _net.Forward(outputs, _outputNames);
            var (boxes, scores) = outputs[0].Total() > outputs[1].Total() ? (outputs[0], outputs[1]) : (outputs[1], outputs[0]);
            var raw = Read(boxes);
            var logits = Read(scores);
            int stride = raw.Length / Anchors.Length;
            var found = new List<PalmDetection>();
            for (int a = 0; a < Anchors.Length; a++)
            {
                float score = 1f / (1f + MathF.Exp(-Math.Clamp(logits[a], -100f, 100f)));
                if (score < ScoreThreshold) continue;
                int o = a * stride;
                var anchor = Anchors[a] * InputSize;
                var centre = anchor + new Vector2(raw[o], raw[o + 1]);
                var size = new Vector2(raw[o + 2], raw[o + 3]);
                var points = new Vector2[Keypoints];
                for (int k = 0; k < Keypoints; k++) points[k] = anchor + new Vector2(raw[o + 4 + 2 * k], raw[o + 5 + 2 * k]);
                found.Add(new PalmDetection(centre - size / 2, centre + size / 2, points, score));
            }
            // Back from the letterbox to the picture's pixels.
            var offset = new Vector2(ox, oy);
            return Merge(found).Select(d => d.Mapped(p => (p - offset) / scale)).ToList();
        }
        finally
        {
            foreach (var m in outputs) m.Dispose();
        }
    }

    private static float[] Read(Mat m)
    {
        using var flat = m.Reshape(1, 1);
        var values = new float[m.Total()];
        flat.GetArray(out float[] data);
        Array.Copy(data, values, values.Length);
        return values;
    }

    /// <summary>Weighted non-maximum suppression: overlapping boxes are averaged, weighted by their scores.</summary>
    private static List<PalmDetection> Merge(List<PalmDetection> found)
    {
        found.Sort((a, b) => b.Score.CompareTo(a.Score));
        var merged = new List<PalmDetection>();
        var used = new bool[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            if (used[i]) continue;
            var best = found[i];
            Vector2 min = default, max = default;
            var points = new Vector2[Keypoints];
            float total = 0;
            for (int j = i; j < found.Count; j++)
            {
                if (used[j] || Overlap(best, found[j]) < MergeOverlap) continue;
                used[j] = true;
                var d = found[j];
                min += d.Min * d.Score;
                max += d.Max * d.Score;
                for (int k = 0; k < Keypoints; k++) points[k] += d.Keypoints[k] * d.Score;
                total += d.Score;
            }
            for (int k = 0; k < Keypoints; k++) points[k] /= total;
            merged.Add(new PalmDetection(min / total, max / total, points, best.Score));
        }
        return merged;
    }

    private static float Overlap(PalmDetection a, PalmDetection b)
    {
        var lo = Vector2.Max(a.Min, b.Min);
        var hi = Vector2.Min(a.Max, b.Max);
        var inter = Vector2.Max(hi - lo, Vector2.Zero);
        float i = inter.X * inter.Y;
        float u = Area(a) + Area(b) - i;
        return u > 0 ? i / u : 0;

        static float Area(PalmDetection d) => MathF.Max(0, d.Max.X - d.Min.X) * MathF.Max(0, d.Max.Y - d.Min.Y);
    }

    public void Dispose()
    {
        _net.Dispose();
        _input.Dispose();
    }
}
