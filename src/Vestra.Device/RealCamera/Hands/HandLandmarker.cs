using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Dnn;
using Vestra.Device.RealCamera.Models;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// The hand landmark model: an upright 224 x 224 RGB crop in [0, 1] around one hand; out come 21 points
/// (x, y in crop pixels, z relative depth on the same scale), the presence of a hand (0 to 1) and its
/// handedness. Its world-landmark output is not used (its bone lengths are not trustworthy under this
/// importer). Not thread-safe: one model per thread.
/// </summary>
public sealed class HandLandmarker : IDisposable
{
    public const string LiteModelFile = "hand_landmark_lite.tflite";
    public const string FullModelFile = "hand_landmark_full.tflite";
    public const int InputSize = 224;
    public const int PointCount = 21;

    private readonly Net _net;
    private readonly Mat _crop = new(InputSize, InputSize, MatType.CV_8UC3);
    private static readonly string[] Outputs = ["Identity", "Identity_1", "Identity_2"];

    /// <param name="modelFile">The model in the models folder: <see cref="LiteModelFile"/> or <see cref="FullModelFile"/>.</param>
    /// <exception cref="ModelMissingException">The model is not in the models folder.</exception>
    public HandLandmarker(string modelFile = LiteModelFile)
    {
        _net = ModelNet.Load(modelFile);
        if (_net.Empty()) throw new CameraSourceException($"The hand landmark model {modelFile} could not be read.");
    }

    /// <summary>Runs the model on <paramref name="region"/> of an RGB picture (top-down, as the camera saw it).</summary>
    public HandLandmarks Run(Mat rgb, HandRegion region)
    {
        // The crop-to-picture map, used inverted by the warp: each crop pixel reads the picture point it shows.
        float k = region.Side / InputSize;
        var right = region.Right * k;
        var down = -region.Up * k;
        var origin = region.ToPicture(Vector2.Zero, InputSize);
        using var map = new Mat(2, 3, MatType.CV_64FC1);
        map.Set(0, 0, (double)right.X); map.Set(0, 1, (double)down.X); map.Set(0, 2, (double)origin.X);
        map.Set(1, 0, (double)right.Y); map.Set(1, 1, (double)down.Y); map.Set(1, 2, (double)origin.Y);
        Cv2.WarpAffine(rgb, _crop, map, new Size(InputSize, InputSize), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));

        using var blob = CvDnn.BlobFromImage(_crop, 1 / 255.0, new Size(InputSize, InputSize), default, swapRB: false, crop: false);
        _net.SetInput(blob);
        var outputs = Outputs.Select(_ => new Mat()).ToArray();
        try
        {
            _net.Forward(outputs, Outputs);
            outputs[0].Reshape(1, 1).GetArray(out float[] raw);
            float presence = First(outputs[1]);
            float handedness = First(outputs[2]);
            var points = new Vector2[PointCount];
            var depth = new float[PointCount];
            for (int i = 0; i < PointCount; i++)
            {
                points[i] = region.ToPicture(new Vector2(raw[3 * i], raw[3 * i + 1]), InputSize);
                depth[i] = raw[3 * i + 2] * k;
            }
            return new HandLandmarks(points, depth, Math.Clamp(presence, 0, 1), Math.Clamp(handedness, 0, 1));
        }
        finally
        {
            foreach (var m in outputs) m.Dispose();
        }
    }

    private static float First(Mat m)
    {
        m.Reshape(1, 1).GetArray(out float[] v);
        return v.Length > 0 ? v[0] : 0;
    }

    public void Dispose()
    {
        _net.Dispose();
        _crop.Dispose();
    }
}
