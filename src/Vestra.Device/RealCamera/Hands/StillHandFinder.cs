using OpenCvSharp;
using Vestra.Device.Optics;
using Vestra.Device.RealCamera.Models;
using Vestra.Engine.Diagnostics;

namespace Vestra.Device.RealCamera.Hands;

/// <summary>
/// The hand trackers' still-image processing of a real picture (one that carries no studio mark): the hand
/// located once and placed through the still picture's optics. One locator serves every still, made on
/// first use; without the models a still shows no hand, and the log says how to get them.
/// </summary>
public static class StillHandFinder
{
    private static readonly object Gate = new();
    private static HandLocator? s_locator;
    private static bool s_missingLogged;

    /// <summary>The hand in RGBA pixels stored bottom row first (a texture's raw data), or null.</summary>
    public static HandPose? Find(byte[] rgba, int width, int height)
    {
        lock (Gate)
        {
            if (s_locator == null)
            {
                if (ModelFolder.Missing(HandLocator.ModelFiles) is { } missing)
                {
                    if (!s_missingLogged) Log.Error("Still image: no hand tracking on real pictures. " + missing);
                    s_missingLogged = true;
                    return null;
                }
                s_locator = new HandLocator();
            }
            using var stored = Mat.FromPixelData(height, width, MatType.CV_8UC4, rgba);
            using var upright = new Mat();
            Cv2.Flip(stored, upright, FlipMode.X);
            using var rgb = new Mat();
            Cv2.CvtColor(upright, rgb, ColorConversionCodes.RGBA2RGB);
            return s_locator.LocateOnce(rgb) is { } fix ? HandPoseEstimator.Estimate(fix, CameraOptics.Still(width, height)) : null;
        }
    }
}
