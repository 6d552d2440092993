using OpenCvSharp.Dnn;

namespace Vestra.Device.RealCamera.Models;

/// <summary>A tracking model from the models folder, read by OpenCV's network reader to run on the CPU.</summary>
public static class ModelNet
{
    // OpenCV's TFLite importer builds its operator table on first use without a lock: two trackers opened at
    // once (two feeds, parallel tests) could read a model with half the table ("Unsupported operator type PAD").
    private static readonly Lock s_reading = new();

    /// <summary>Reads the model; throws <see cref="ModelMissingException"/> when it is not there.</summary>
    public static Net Load(string name)
    {
        string path = ModelFolder.Require(name);
        Net net;
        lock (s_reading) net = CvDnn.ReadNet(path);
        net.SetPreferableBackend(Backend.OPENCV);
        net.SetPreferableTarget(Target.CPU);
        return net;
    }
}
