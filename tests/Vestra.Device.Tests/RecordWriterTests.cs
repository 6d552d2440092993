/*
 * Pins the byte layout of the face, ring and watch records. Each test fills a record with distinct
 * values, writes it, and passes AssertLayout a table of offset, length and expected value, with
 * HeaderFields supplying the part common to all three. Bytes the table does not name must be zero,
 * so a moved field shows up both as a wrong value and as dirty padding.
 */
using System.Buffers.Binary;
using Vestra.Device.Records;

namespace Vestra.Device.Tests;

public class RecordWriterTests
{
    /// <summary>
    /// The four bytes of each id and timestamp differ, so a reversed byte order or a swapped field
    /// cannot read back as equal.
    /// </summary>
    private static RecordHeader Header() => new()
    {
        Timestamp = 0xF1F2F3F4,
        Started = true,
        Updated = true,
        CameraTextureId = 0x01020304,
        CameraTextureWidth = 720,
        CameraTextureHeight = 1280,
        DataTimestamp = 0xA1A2A3A4,
        Detected = true,
    };

    /// <summary>Every value written must appear at its offset and every other byte must be zero.</summary>
    private static void AssertLayout(byte[] bytes, int size, (int Offset, int Length, object Value)[] fields)
    {
        Assert.Equal(size, bytes.Length);
        var covered = new bool[size];
        foreach (var (offset, length, value) in fields)
        {
            var span = bytes.AsSpan(offset, length);
            // The boxed value's type picks how the bytes are read, so table entries need exact
            // types: 77u is read as unsigned, 77 as signed, and a type not listed throws.
            switch (value)
            {
                case uint u: Assert.Equal(u, BinaryPrimitives.ReadUInt32LittleEndian(span)); break;
                case int i: Assert.Equal(i, BinaryPrimitives.ReadInt32LittleEndian(span)); break;
                case float f: Assert.Equal(f, BinaryPrimitives.ReadSingleLittleEndian(span)); break;
                case byte b: Assert.Equal(b, span[0]); break;
                case float[] a:
                    // Ties the table's length to the array, so the bytes marked as covered are
                    // exactly those compared.
                    Assert.Equal(a.Length * 4, length);
                    for (int k = 0; k < a.Length; k++) Assert.Equal(a[k], BinaryPrimitives.ReadSingleLittleEndian(span[(4 * k)..]));
                    break;
                default: throw new InvalidOperationException(value.GetType().Name);
            }
            for (int k = 0; k < length; k++) covered[offset + k] = true;
        }
        for (int k = 0; k < size; k++)
            if (!covered[k]) Assert.True(bytes[k] == 0, $"padding byte {k} is {bytes[k]}");
    }

    /// <summary>
    /// The gaps at bytes 6 to 7 and 25 to 27 are left out on purpose of the check: they are padding
    /// after single-byte flags and must be zero. The record's own fields begin at 28.
    /// </summary>
    private static (int, int, object)[] HeaderFields() =>
    [
        (0, 4, 0xF1F2F3F4u), (4, 1, (byte)1), (5, 1, (byte)1), (8, 4, 0x01020304u), (12, 4, 720), (16, 4, 1280),
        (20, 4, 0xA1A2A3A4u), (24, 1, (byte)1),
    ];

    /// <summary>
    /// Seq(3, 11) gives 11, 12, 13. Starting each field at a different number makes exchanged
    /// fields or elements visible, and these small whole numbers are exact as floats.
    /// </summary>
    private static float[] Seq(int n, float start) => Enumerable.Range(0, n).Select(i => start + i).ToArray();

    [Fact]
    public void Face_record_fills_276_bytes_at_the_listed_offsets()
    {
        var r = new FaceRecord { Header = Header(), AlgoUnit2Meter = 333.25f, MaskTextureId = 77, MaskTextureWidth = 360, MaskTextureHeight = 640 };
        Seq(3, 1).CopyTo(r.LeftEarring, 0);
        Seq(3, 11).CopyTo(r.LeftEarringTranslation, 0);
        Seq(3, 21).CopyTo(r.RightEarring, 0);
        Seq(3, 31).CopyTo(r.RightEarringTranslation, 0);
        Seq(3, 41).CopyTo(r.RotationEuler, 0);
        Seq(4, 51).CopyTo(r.RotationQuaternion, 0);
        Seq(3, 61).CopyTo(r.Translation, 0);
        // The 36 anchor floats take 144 bytes, from 116 up to the unit scale at 260.
        Seq(36, 101).CopyTo(r.EyewearAnchors, 0);
        var bytes = new byte[RecordWriter.FaceSize];
        bytes.AsSpan().Fill(0xEE); // stale bytes must be cleared
        RecordWriter.Write(r, bytes);
        AssertLayout(bytes, 276, [.. HeaderFields(),
            (28, 12, Seq(3, 1)), (40, 12, Seq(3, 11)), (52, 12, Seq(3, 21)), (64, 12, Seq(3, 31)), (76, 12, Seq(3, 41)),
            (88, 16, Seq(4, 51)), (104, 12, Seq(3, 61)), (116, 144, Seq(36, 101)), (260, 4, 333.25f), (264, 4, 77u),
            (268, 4, 360), (272, 4, 640)]);
    }

    [Fact]
    public void Ring_record_fills_256_bytes_at_the_listed_offsets()
    {
        var r = new RingRecord { Header = Header() };
        Seq(15, 1).CopyTo(r.RotationEuler, 0);
        Seq(20, 101).CopyTo(r.RotationQuaternion, 0);
        Seq(15, 201).CopyTo(r.Translation, 0);
        Seq(5, 301).CopyTo(r.HeightRatio, 0);
        // Setting only fingers 1 and 4 shows that each flag has its own byte, at 249 and 252.
        // Bytes 253 to 255 then pad the record to 256.
        r.FingerDetected[1] = r.FingerDetected[4] = true;
        var bytes = new byte[RecordWriter.RingSize];
        RecordWriter.Write(r, bytes);
        AssertLayout(bytes, 256, [.. HeaderFields(),
            (28, 60, Seq(15, 1)), (88, 80, Seq(20, 101)), (168, 60, Seq(15, 201)), (228, 20, Seq(5, 301)),
            (248, 1, (byte)0), (249, 1, (byte)1), (250, 1, (byte)0), (251, 1, (byte)0), (252, 1, (byte)1)]);
    }

    [Fact]
    public void Watch_record_fills_88_bytes_at_the_listed_offsets()
    {
        // IsLeft takes one byte at 72, so 73 to 75 are padding before the mask id at 76.
        var r = new WatchRecord { Header = Header(), HeightRatio = 2.5f, IsLeft = true, MaskTextureId = 9, MaskTextureWidth = 360, MaskTextureHeight = 640 };
        Seq(3, 1).CopyTo(r.RotationEuler, 0);
        Seq(4, 11).CopyTo(r.RotationQuaternion, 0);
        Seq(3, 21).CopyTo(r.Translation, 0);
        var bytes = new byte[RecordWriter.WatchSize];
        RecordWriter.Write(r, bytes);
        AssertLayout(bytes, 88, [.. HeaderFields(),
            (28, 12, Seq(3, 1)), (40, 16, Seq(4, 11)), (56, 12, Seq(3, 21)), (68, 4, 2.5f), (72, 1, (byte)1),
            (76, 4, 9u), (80, 4, 360), (84, 4, 640)]);
    }

    [Fact]
    public void A_short_buffer_is_refused_and_the_header_reads_back()
    {
        // 87 is one byte less than the watch record's 88, the nearest size that must be refused.
        Assert.Throws<ArgumentException>(() => RecordWriter.Write(new WatchRecord(), new byte[87]));
        var bytes = new byte[RecordWriter.WatchSize];
        RecordWriter.Write(new WatchRecord { Header = Header() }, bytes);
        // Compares whole headers by value, so a header field that is written but not read back
        // fails here.
        Assert.Equal(Header(), RecordWriter.ReadHeader(bytes));
    }
}
