using OpenCvSharp.Dnn;

namespace Vestra.Device.RealCamera.Models;

/// <summary>A tracking model from the models folder, read by OpenCV's network reader to run on the CPU.</summary>
public static class ModelNet
{
    /// <summary>Reads the model; throws <see cref="ModelMissingException"/> when it is not there.</summary>
    public static Net Load(string name)
    {
        var net = CvDnn.ReadNet(ModelFolder.Require(name));
        net.SetPreferableBackend(Backend.OPENCV);
        net.SetPreferableTarget(Target.CPU);
        return net;
    }
}
