using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// The short-range face detector: an SSD over 896 anchors on a 128 x 128 input (RGB in -1..1), each anchor
/// giving a score and a box with six key points; overlapping boxes are merged by weighted non-maximum
/// suppression. The picture is fitted whole into the input (letterboxed); when that finds nothing, the
/// picture is searched again in overlapping tiles, so small faces in a large picture are found too.
/// Not thread-safe: one per worker.
/// </summary>
public sealed class FaceDetector : IDisposable
{
    public const string FileName = "face_detection_short_range.tflite";
    public const int InputSize = 128;
    public const float MinScore = 0.5f;
    private const float MergeOverlap = 0.3f;
    private const int Values = 16;

    private static readonly Vector2[] s_anchors = SsdAnchors.Centres(InputSize);
    private readonly Net _net;
    private readonly Mat _input = new();
    private readonly Mat _regressors = new();
    private readonly Mat _scores = new();
    private readonly float[] _box = new float[s_anchors.Length * Values];
    private readonly float[] _score = new float[s_anchors.Length];

    public FaceDetector() => _net = ModelNet.Load(FileName);

    /// <summary>Every face found in a BGR picture, largest first.</summary>
    public List<DetectedFace> Detect(Mat bgr)
    {
        int width = bgr.Width, height = bgr.Height;
        var faces = Run(bgr, new FaceCrop(new Vector2(width / 2f, height / 2f), Math.Max(width, height), 0));
        if (faces.Count == 0)
        {
            // Tiles half the shorter side, overlapping by half: a face down to a tenth of that side is large enough in one.
            float tile = Math.Min(width, height) / 2f;
            if (tile >= InputSize)
            {
                var all = new List<DetectedFace>();
                float step = tile / 2;
                for (float y = 0; y + tile <= height + 1; y += step)
                    for (float x = 0; x + tile <= width + 1; x += step)
                        all.AddRange(Run(bgr, new FaceCrop(new Vector2(x + tile / 2, y + tile / 2), tile, 0)));
                faces = Merge(all);
            }
        }
        faces.Sort((a, b) => b.Area.CompareTo(a.Area));
        return faces;
    }

    private List<DetectedFace> Run(Mat bgr, FaceCrop crop)
    {
        using var cut = new Mat();
        crop.Cut(bgr, cut, InputSize);
        using (var blob = CvDnn.BlobFromImage(cut, 1 / 127.5, new Size(InputSize, InputSize), new Scalar(127.5, 127.5, 127.5), swapRB: true, crop: false))
        {
            _net.SetInput(blob);
            _net.Forward([_regressors, _scores], ["regressors", "classificators"]);
        }
        if (_regressors.Total() != _box.Length || _scores.Total() != _score.Length)
            throw new InvalidOperationException($"The face detector gave {_regressors.Total()} box and {_scores.Total()} score values, not {_box.Length} and {_score.Length}.");
        System.Runtime.InteropServices.Marshal.Copy(_regressors.Data, _box, 0, _box.Length);
        System.Runtime.InteropServices.Marshal.Copy(_scores.Data, _score, 0, _score.Length);
        var found = new List<DetectedFace>();
        for (int i = 0; i < s_anchors.Length; i++)
        {
            float score = 1 / (1 + MathF.Exp(-Math.Clamp(_score[i], -100f, 100f)));
            if (score < MinScore) continue;
            int o = i * Values;
            var a = s_anchors[i] * InputSize;
            var centre = new Vector2(a.X + _box[o], a.Y + _box[o + 1]);
            var half = new Vector2(_box[o + 2], _box[o + 3]) / 2;
            var keys = new Vector2[DetectedFace.KeyPointCount];
            for (int k = 0; k < keys.Length; k++) keys[k] = crop.ToPicture(new Vector2(a.X + _box[o + 4 + 2 * k], a.Y + _box[o + 5 + 2 * k]), InputSize);
            var min = crop.ToPicture(centre - half, InputSize);
            var max = crop.ToPicture(centre + half, InputSize);
            found.Add(new DetectedFace(min, max, score, keys));
        }
        return Merge(found);
    }

    /// <summary>Weighted non-maximum suppression: each face is the score-weighted mean of the boxes that overlap the best one.</summary>
    private static List<DetectedFace> Merge(List<DetectedFace> found)
    {
        var left = found.OrderByDescending(f => f.Score).ToList();
        var merged = new List<DetectedFace>();
        while (left.Count > 0)
        {
            var best = left[0];
            var group = left.Where(f => ReferenceEquals(f, best) || best.Overlap(f) >= MergeOverlap).ToList();
            left.RemoveAll(group.Contains);
            float total = group.Sum(f => f.Score);
            Vector2 min = Vector2.Zero, max = Vector2.Zero;
            var keys = new Vector2[DetectedFace.KeyPointCount];
            foreach (var f in group)
            {
                float w = f.Score / total;
                min += f.Min * w;
                max += f.Max * w;
                for (int k = 0; k < keys.Length; k++) keys[k] += f.KeyPoints[k] * w;
            }
            merged.Add(new DetectedFace(min, max, best.Score, keys));
        }
        return merged;
    }

    public void Dispose()
    {
        _net.Dispose();
        _input.Dispose();
        _regressors.Dispose();
        _scores.Dispose();
    }
}
