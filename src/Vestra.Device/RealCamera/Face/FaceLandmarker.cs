using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Device.RealCamera.Face;

/// <summary>
/// The face landmark model: 468 mesh points (x, y in input pixels, z relative depth) and a face-presence
/// logit from a 192 x 192 input (RGB in 0..1) cut from the picture around the face. Not thread-safe.
/// </summary>
public sealed class FaceLandmarker : IDisposable
{
    public const string FileName = "face_landmark.tflite";
    public const int InputSize = 192;
    public const int PointCount = 468;

    private readonly Net _net;
    private readonly Mat _cut = new();
    private readonly Mat _points = new();
    private readonly Mat _flag = new();
    private readonly float[] _raw = new float[PointCount * 3];

    public FaceLandmarker() => _net = ModelNet.Load(FileName);

    /// <summary>
    /// Runs the model on <paramref name="crop"/> of a BGR picture; fills <paramref name="points"/> (picture
    /// pixels, y down) and returns the face-presence probability.
    /// </summary>
    public float Run(Mat bgr, FaceCrop crop, Vector2[] points)
    {
        crop.Cut(bgr, _cut, InputSize);
        using (var blob = CvDnn.BlobFromImage(_cut, 1 / 255.0, new Size(InputSize, InputSize), new Scalar(0, 0, 0), swapRB: true, crop: false))
        {
            _net.SetInput(blob);
            _net.Forward([_points, _flag], ["conv2d_21", "conv2d_31"]);
        }
        if (_points.Total() != _raw.Length) throw new InvalidOperationException($"The face landmark model gave {_points.Total()} values, not {_raw.Length}.");
        System.Runtime.InteropServices.Marshal.Copy(_points.Data, _raw, 0, _raw.Length);
        for (int i = 0; i < PointCount; i++) points[i] = crop.ToPicture(new Vector2(_raw[3 * i], _raw[3 * i + 1]), InputSize);
        float logit = _flag.Get<float>(0);
        return 1 / (1 + MathF.Exp(-Math.Clamp(logit, -100f, 100f)));
    }

    public void Dispose()
    {
        _net.Dispose();
        _cut.Dispose();
        _points.Dispose();
        _flag.Dispose();
    }
}
