using System.Numerics;
using OpenCvSharp;

namespace Vestra.Device.RealCamera;

/// <summary>
/// Finds the largest face in a picture with OpenCV's Haar cascades, then its two eyes inside the upper part
/// of the face box. Works on a grey copy no larger than <see cref="WorkingSize"/> pixels on its longer side, so
/// a detection costs about the same whatever the camera's resolution. One locator is used by one thread at a
/// time (the cascades keep state while they run).
/// </summary>
public sealed class FaceLocator : IDisposable
{
    public const int WorkingSize = 640;

    /// <summary>Faces narrower than this are enlarged to it before their eyes are looked for.</summary>
    private const int EyeSearchWidth = 180;

    private readonly CascadeClassifier _face;
    private readonly CascadeClassifier _eye;
    private readonly Mat _grey = new();
    private readonly Mat _small = new();

    public FaceLocator()
    {
        _face = Load(HaarCascades.Find(HaarCascades.FaceFile));
        _eye = Load(HaarCascades.Find(HaarCascades.EyeFile));
    }

    private static CascadeClassifier Load(string path)
    {
        var cascade = new CascadeClassifier(path);
        if (cascade.Empty())
        {
            cascade.Dispose();
            throw new CameraSourceException($"OpenCV could not read the Haar cascade {path}.");
        }
        return cascade;
    }

    /// <summary>The face in a BGR or grey picture, in its own pixels; null when there is none.</summary>
    public FaceFix? Locate(Mat picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Empty()) return null;
        if (picture.Channels() == 1) picture.CopyTo(_grey);
        else Cv2.CvtColor(picture, _grey, picture.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        float scale = Math.Min(1f, (float)WorkingSize / Math.Max(_grey.Width, _grey.Height));
        Mat work = _grey;
        if (scale < 1f)
        {
            Cv2.Resize(_grey, _small, new Size(Math.Max(1, (int)(_grey.Width * scale)), Math.Max(1, (int)(_grey.Height * scale))), 0, 0, InterpolationFlags.Area);
            work = _small;
        }
        Cv2.EqualizeHist(work, work);
        int minFace = Math.Max(24, Math.Min(work.Width, work.Height) / 12);
        var faces = _face.DetectMultiScale(work, 1.1, 5, HaarDetectionTypes.ScaleImage, new Size(minFace, minFace));
        if (faces.Length == 0) return null;
        // A face whose eyes are found beats a larger box without (the cascade also fires on folds of cloth).
        FaceFix? best = null;
        foreach (var box in faces.OrderByDescending(f => f.Width * f.Height).Take(4))
        {
            if (FindEyes(work, box) is { } withEyes)
            {
                best = withEyes;
                break;
            }
            best ??= FaceFix.FromBox(new PixelBox(box.X, box.Y, box.Width, box.Height));
        }
        var fix = best!.Value;
        return scale < 1f ? fix.Scaled(1f / scale) : fix;
    }

    /// <summary>The pair of eye detections that best fits a face in the box, or null.</summary>
    private FaceFix? FindEyes(Mat work, Rect face)
    {
        // Eyes lie in the upper part of the box; a rolled face moves one eye down a little.
        var band = new Rect(face.X, face.Y + face.Height / 8, face.Width, face.Height * 9 / 20);
        band = band.Intersect(new Rect(0, 0, work.Width, work.Height));
        if (band.Width < 8 || band.Height < 8) return null;
        using var roi = new Mat(work, band);
        // The eye cascade looks for eyes of 20 pixels and more: a small face is enlarged first.
        float zoom = Math.Max(1f, EyeSearchWidth / (float)face.Width);
        using var zoomed = new Mat();
        var search = roi;
        if (zoom > 1f)
        {
            Cv2.Resize(roi, zoomed, new Size((int)(band.Width * zoom), (int)(band.Height * zoom)), 0, 0, InterpolationFlags.Cubic);
            search = zoomed;
        }
        int faceWidth = (int)(face.Width * zoom);
        int minEye = Math.Max(20, faceWidth / 9);
        var eyes = _eye.DetectMultiScale(search, 1.1, 3, HaarDetectionTypes.ScaleImage, new Size(minEye, minEye), new Size(faceWidth / 2, faceWidth / 2));
        var centres = eyes.Select(e => Pupil(search, e)).Select(p => new Vector2(band.X + p.X / zoom, band.Y + p.Y / zoom)).ToArray();
        float cx = face.X + face.Width / 2f;
        FaceFix? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < centres.Length; i++)
        {
            for (int j = 0; j < centres.Length; j++)
            {
                var l = centres[i];
                var r = centres[j];
                if (l.X >= r.X) continue;
                float spread = (r.X - l.X) / face.Width;
                float tilt = MathF.Abs(r.Y - l.Y) / (r.X - l.X);
                // Two eyes of one face: apart by a third to two thirds of the box, on either side of its middle, not steeper than about 35 degrees.
                if (spread < 0.28f || spread > 0.7f || tilt > 0.7f || l.X > cx || r.X < cx) continue;
                float score = MathF.Abs(spread - 0.46f) + MathF.Abs((l.X + r.X) / 2 - cx) / face.Width + 0.5f * tilt;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = new FaceFix(new PixelBox(face.X, face.Y, face.Width, face.Height), l, r, true);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The pupil inside an eye box: the darkest spot of the box's middle, smoothed so that a lash or a glint
    /// does not count. The cascade's boxes take in the eye's outer corner, so their centres lie a little
    /// outside the pupils and would put the eyes too far apart.
    /// </summary>
    private static Vector2 Pupil(Mat search, Rect eye)
    {
        var inner = new Rect(eye.X + eye.Width / 5, eye.Y + eye.Height * 3 / 10, Math.Max(1, eye.Width * 3 / 5), Math.Max(1, eye.Height * 5 / 10));
        using var region = new Mat(search, inner);
        using var smooth = new Mat();
        int k = Math.Max(3, (inner.Width / 4) | 1);
        Cv2.GaussianBlur(region, smooth, new Size(k, k), 0);
        Cv2.MinMaxLoc(smooth, out _, out _, out Point darkest, out _);
        // Across, halfway from the box centre to the darkest spot (which alone wanders with shadows); up and
        // down the box centre holds better than the spot, which the lid's shadow pulls up.
        return new Vector2((eye.X + eye.Width / 2f + inner.X + darkest.X) / 2, eye.Y + eye.Height / 2f);
    }

    public void Dispose()
    {
        _face.Dispose();
        _eye.Dispose();
        _grey.Dispose();
        _small.Dispose();
    }
}
