using System.Buffers.Binary;
using System.Numerics;
using Vestra.Device.Scenarios;
using Vestra.Device.Subjects;

namespace Vestra.Device.Stills;

/// <summary>
/// How the device recognises the hand pictures it rendered itself: the picture's bottom row carries the
/// hand's pose in the lowest bit of each colour channel (invisible, and kept by lossless formats). Any
/// other picture has no valid mark and shows no hand.
/// Payload: "VSTL", version, hand side, position (mm) and yaw, pitch, roll (degrees) as floats, CRC-32.
/// </summary>
public static class StillImageMark
{
    private const int PayloadBytes = 4 + 1 + 1 + 12 + 12 + 4;
    private const byte Version = 1;
    private static readonly byte[] Magic = "VSTL"u8.ToArray();

    /// <summary>Pixels of the bottom row the mark needs (3 bits each).</summary>
    public static int PixelsNeeded => (PayloadBytes * 8 + 2) / 3;

    /// <summary>Writes the mark into RGBA pixels stored bottom row first.</summary>
    public static void Write(Span<byte> rgba, int width, int height, HandSide side, SubjectPose pose)
    {
        if (width < PixelsNeeded || height < 1 || rgba.Length < width * height * 4)
            throw new ArgumentException($"A marked picture is at least {PixelsNeeded} pixels wide.");
        Span<byte> payload = stackalloc byte[PayloadBytes];
        Magic.CopyTo(payload);
        payload[4] = Version;
        payload[5] = (byte)side;
        BinaryPrimitives.WriteSingleLittleEndian(payload[6..], pose.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(payload[10..], pose.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(payload[14..], pose.Position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(payload[18..], pose.Yaw);
        BinaryPrimitives.WriteSingleLittleEndian(payload[22..], pose.Pitch);
        BinaryPrimitives.WriteSingleLittleEndian(payload[26..], pose.Roll);
        BinaryPrimitives.WriteUInt32LittleEndian(payload[30..], Crc32(payload[..30]));
        for (int bit = 0; bit < PayloadBytes * 8; bit++)
        {
            int pixel = bit / 3, channel = bit % 3;
            int i = pixel * 4 + channel;
            int value = (payload[bit >> 3] >> (bit & 7)) & 1;
            rgba[i] = (byte)((rgba[i] & 0xFE) | value);
        }
    }

    /// <summary>Reads a mark from the bottom row (or, for pictures stored the other way up, the top row).</summary>
    public static bool TryRead(ReadOnlySpan<byte> rgba, int width, int height, out HandSide side, out SubjectPose pose)
    {
        side = default;
        pose = default;
        if (width < PixelsNeeded || height < 1 || rgba.Length < width * height * 4) return false;
        return TryReadRow(rgba[..(width * 4)], out side, out pose)
            || TryReadRow(rgba.Slice((height - 1) * width * 4, width * 4), out side, out pose);
    }

    private static bool TryReadRow(ReadOnlySpan<byte> row, out HandSide side, out SubjectPose pose)
    {
        side = default;
        pose = default;
        Span<byte> payload = stackalloc byte[PayloadBytes];
        payload.Clear();
        for (int bit = 0; bit < PayloadBytes * 8; bit++)
        {
            int pixel = bit / 3, channel = bit % 3;
            payload[bit >> 3] |= (byte)((row[pixel * 4 + channel] & 1) << (bit & 7));
        }
        if (!payload[..4].SequenceEqual(Magic) || payload[4] != Version || payload[5] > 1) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(payload[30..]) != Crc32(payload[..30])) return false;
        side = (HandSide)payload[5];
        var position = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(payload[6..]),
            BinaryPrimitives.ReadSingleLittleEndian(payload[10..]),
            BinaryPrimitives.ReadSingleLittleEndian(payload[14..]));
        pose = new SubjectPose(position,
            BinaryPrimitives.ReadSingleLittleEndian(payload[18..]),
            BinaryPrimitives.ReadSingleLittleEndian(payload[22..]),
            BinaryPrimitives.ReadSingleLittleEndian(payload[26..]));
        return float.IsFinite(position.Z) && position.Z > 0;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
