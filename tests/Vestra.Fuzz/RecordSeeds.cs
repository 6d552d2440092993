/*
 * Builds one face, one ring and one watch record with fixed, plausible values and writes each to
 * its own file in the given folder. The three share one header, and the watch reuses the face's
 * rotation and position.
 */
using Vestra.Device.Records;

namespace Vestra.Fuzz;

/// <summary>Native records as the simulated tracker writes them (a face at 40 cm, a hand at 30 cm), as seeds for the record target.</summary>
internal static class RecordSeeds
{
    /// <summary>
    /// Creates the folder when it is missing and overwrites seeds already there. The values are
    /// constants, so repeated runs describe the same records.
    /// </summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var header = new RecordHeader
        {
            Timestamp = 4_000_000_123, Started = true, Updated = true, CameraTextureId = 7, CameraTextureWidth = 640,
            CameraTextureHeight = 480, DataTimestamp = 4_000_000_090, Detected = true,
        };

        var face = new FaceRecord { Header = header, AlgoUnit2Meter = 0.001f, MaskTextureId = 9, MaskTextureWidth = 320, MaskTextureHeight = 240 };
        float[] point = [0.42f, 0.55f, 0f];
        point.CopyTo(face.LeftEarring);
        float[] right = [0.61f, 0.54f, 0f];
        right.CopyTo(face.RightEarring);
        float[] rotation = [0.04f, 0.13f, 0.01f, 0.99f];
        rotation.CopyTo(face.RotationQuaternion);
        float[] euler = [5f, 15f, 1f];
        euler.CopyTo(face.RotationEuler);
        // With the face's scale of 0.001 metres per unit, a depth of 400 is 0.4 m, the 40 cm of
        // the summary.
        float[] position = [12f, -8f, 400f];
        position.CopyTo(face.Translation);
        // Each third value is a depth near 380, the others lie near 0, and i * 7 % 50 - 25 spreads
        // them by -25 to 24. For example, i = 2 gives 380 + 14 - 25 = 369.
        for (int i = 0; i < face.EyewearAnchors.Length; i++) face.EyewearAnchors[i] = (i % 3 == 2 ? 380f : 0f) + (i * 7 % 50) - 25f;
        var bytes = new byte[RecordWriter.FaceSize];
        RecordWriter.Write(face, bytes);
        File.WriteAllBytes(Path.Combine(folder, "face.bin"), bytes);

        var ring = new RingRecord { Header = header };
        // The arrays are flat, with four rotation and three translation values per finger. Finger
        // 2 sets rotation index 11 to 1, x to 0, depth to 300 and height ratio to 0.4. Finger 4
        // gets a pose too but is marked undetected.
        for (int f = 0; f < RingRecord.FingerCount; f++)
        {
            ring.RotationQuaternion[4 * f + 3] = 1f;
            ring.Translation[3 * f] = -30f + 15f * f;
            ring.Translation[3 * f + 2] = 300f;
            ring.HeightRatio[f] = 0.3f + 0.05f * f;
            ring.FingerDetected[f] = f != 4;
        }
        bytes = new byte[RecordWriter.RingSize];
        RecordWriter.Write(ring, bytes);
        File.WriteAllBytes(Path.Combine(folder, "ring.bin"), bytes);

        var watch = new WatchRecord { Header = header, HeightRatio = 0.8f, IsLeft = true, MaskTextureId = 11, MaskTextureWidth = 320, MaskTextureHeight = 240 };
        rotation.CopyTo(watch.RotationQuaternion);
        position.CopyTo(watch.Translation);
        bytes = new byte[RecordWriter.WatchSize];
        RecordWriter.Write(watch, bytes);
        File.WriteAllBytes(Path.Combine(folder, "watch.bin"), bytes);
    }
}
