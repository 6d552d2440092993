/*
 * Pins down the native byte layout of the face, ring and watch records and the way the managed
 * records use their arrays. The sample builders fill records with telling values, and Expected
 * lays out by hand the bytes that the native writers must produce from them. Other tests send the
 * same samples through a native buffer and back, or feed in odd flags, absent arrays and short
 * buffers. Reflection helpers compare records field by field and check that separate results own
 * separate arrays. A change to a record's fields has to be carried through the samples, the
 * offsets and the length tables together.
 */
using System.Buffers.Binary;
using System.Reflection;
using karvane.vestra;

namespace Vestra.TryOn.Tests.tracking;

public class ResultRecordTests
{
    /// <summary>Builds the bytes a record must have from (offset, value) pairs; everything else stays zero.</summary>
    private sealed class Expected
    {
        /// <summary>
        /// A new array is all zeros, so an offset that no call fills is expected to be zero,
        /// padding included.
        /// </summary>
        public byte[] Bytes { get; }
        public Expected(int size) => Bytes = new byte[size];
        /// <summary>
        /// Names the byte order outright instead of taking the machine's. Each setter returns the
        /// same object, so that a layout reads as one chain.
        /// </summary>
        public Expected U32(int offset, uint v) { BinaryPrimitives.WriteUInt32LittleEndian(Bytes.AsSpan(offset), v); return this; }
        public Expected I32(int offset, int v) { BinaryPrimitives.WriteInt32LittleEndian(Bytes.AsSpan(offset), v); return this; }
        public Expected F32(int offset, float v) { BinaryPrimitives.WriteSingleLittleEndian(Bytes.AsSpan(offset), v); return this; }
        public Expected Bool(int offset, bool v) { Bytes[offset] = v ? (byte)1 : (byte)0; return this; }
        public Expected Floats(int offset, float[] v) { for (int i = 0; i < v.Length; i++) F32(offset + 4 * i, v[i]); return this; }
        /// <summary>
        /// Flags lie one byte apart, not four: five of them at 248 fill 248 to 252.
        /// </summary>
        public Expected Bools(int offset, bool[] v) { for (int i = 0; i < v.Length; i++) Bool(offset + i, v[i]); return this; }

        /// <summary>
        /// The part that all three records begin with. Bytes 6 and 7 pad cameraId to a multiple of
        /// four, and 25 to 27 pad after detected, so a record's own fields start at 28.
        /// </summary>
        public Expected Header(uint timestamp, bool started, bool updated, uint cameraId, int width, int height, uint dataTimestamp, bool detected) =>
            U32(0, timestamp).Bool(4, started).Bool(5, updated).U32(8, cameraId).I32(12, width).I32(16, height)
                .U32(20, dataTimestamp).Bool(24, detected);
    }

    /// <summary>
    /// Seq(2, 3) gives 2, 2.25 and 2.5. Quarter steps are exact in binary, and a different start
    /// for each field makes two swapped arrays differ from their first element.
    /// </summary>
    private static float[] Seq(float start, int length) => Enumerable.Range(0, length).Select(i => start + i * 0.25f).ToArray();

    private static KXVestraEyewearResult SampleFace()
    {
        var r = KXVestraEyewearResult.CreateResult();
        // The four bytes of this timestamp all differ, so a wrong byte order shows. It also has
        // its top bit set, as dataTimestamp has, which would expose a signed reading.
        r.timestamp = 0xA1B2C3D4; r.started = true; r.updated = true; r.cameraTextureId = 17; r.cameraTextureWidth = 640;
        // A negative height checks that the size fields keep their sign.
        r.cameraTextureHeight = -480; r.dataTimestamp = 0xFFFFFFF0; r.detected = true;
        r.leftEarring = Seq(1, 3); r.leftEarringTranslation = Seq(2, 3); r.rightEarring = Seq(3, 3);
        r.rightEarringTranslation = Seq(4, 3); r.rotationEuler = Seq(5, 3); r.rotationQuaternion = Seq(6, 4);
        // The 36 anchors take 144 bytes, by far the largest block, so a wrong count would shift
        // everything after them.
        r.translation = Seq(7, 3); r.eyewearAnchors = Seq(8, 36); r.algoUnit2Meter = 0.001f;
        r.maskTextureId = 23; r.maskTextureWidth = 320; r.maskTextureHeight = 240;
        return r;
    }

    private static KXVestraRingResult SampleRing()
    {
        var r = KXVestraRingResult.CreateResult();
        // Here started is set and updated is not; the watch sample has it the other way round.
        // Between them they catch a swap of the two neighbouring bytes.
        r.timestamp = 1000; r.started = true; r.updated = false; r.cameraTextureId = 5; r.cameraTextureWidth = 1280;
        r.cameraTextureHeight = 720; r.dataTimestamp = 966; r.detected = true;
        // Five fingers one after another: 15 is five times three values and 20 is five times four.
        // Finger 2 therefore starts at index 6 in translation and at 8 in rotationQuaternion.
        r.rotationEuler = Seq(1, 15); r.rotationQuaternion = Seq(2, 20); r.translation = Seq(3, 15);
        // The flags read differently from back to front, so a reversed finger order can't pass.
        r.heightRatio = Seq(4, 5); r.fingerDetected = [true, false, true, true, false];
        return r;
    }

    private static KXVestraWatchResult SampleWatch()
    {
        var r = KXVestraWatchResult.CreateResult();
        r.timestamp = 77; r.started = false; r.updated = true; r.cameraTextureId = 9; r.cameraTextureWidth = 480;
        r.cameraTextureHeight = 640; r.dataTimestamp = 44; r.detected = true;
        r.rotationEuler = Seq(1, 3); r.rotationQuaternion = Seq(2, 4); r.translation = Seq(3, 3);
        // heightRatio is a single number here, whereas the ring record holds one per finger.
        r.heightRatio = 0.75f; r.isLeft = true; r.maskTextureId = 31; r.maskTextureWidth = 240; r.maskTextureHeight = 320;
        return r;
    }

    /// <summary>
    /// Each row hides its record type behind a delegate that writes into a byte array, which lets
    /// one theory cover all the layouts.
    /// </summary>
    public static TheoryData<string, int, Action<byte[]>, byte[]> Layouts()
    {
        var face = SampleFace();
        var earring = ToEarring(face);
        var ring = SampleRing();
        var watch = SampleWatch();

        // Five arrays of three floats run from 28 to 88, then 16 bytes of quaternion to 104, 12 of
        // translation to 116 and 144 of anchors to 260. Four 4-byte fields finish the record at
        // 276.
        byte[] faceBytes = new Expected(276)
            .Header(face.timestamp, face.started, face.updated, face.cameraTextureId, face.cameraTextureWidth,
                face.cameraTextureHeight, face.dataTimestamp, face.detected)
            .Floats(28, face.leftEarring).Floats(40, face.leftEarringTranslation).Floats(52, face.rightEarring)
            .Floats(64, face.rightEarringTranslation).Floats(76, face.rotationEuler).Floats(88, face.rotationQuaternion)
            .Floats(104, face.translation).Floats(116, face.eyewearAnchors).F32(260, face.algoUnit2Meter)
            .U32(264, face.maskTextureId).I32(268, face.maskTextureWidth).I32(272, face.maskTextureHeight).Bytes;

        // From 28, the arrays take 60, 80, 60 and 20 bytes and end at 248. The five flags reach
        // 253, and three bytes of padding round the record up to 256.
        byte[] ringBytes = new Expected(256)
            .Header(ring.timestamp, ring.started, ring.updated, ring.cameraTextureId, ring.cameraTextureWidth,
                ring.cameraTextureHeight, ring.dataTimestamp, ring.detected)
            .Floats(28, ring.rotationEuler).Floats(88, ring.rotationQuaternion).Floats(168, ring.translation)
            .Floats(228, ring.heightRatio).Bools(248, ring.fingerDetected).Bytes;

        // isLeft takes the single byte 72, and 73 to 75 are padding that brings maskTextureId to
        // 76. The last field starts at 84 and ends at 88.
        byte[] watchBytes = new Expected(88)
            .Header(watch.timestamp, watch.started, watch.updated, watch.cameraTextureId, watch.cameraTextureWidth,
                watch.cameraTextureHeight, watch.dataTimestamp, watch.detected)
            .Floats(28, watch.rotationEuler).Floats(40, watch.rotationQuaternion).Floats(56, watch.translation)
            .F32(68, watch.heightRatio).Bool(72, watch.isLeft).U32(76, watch.maskTextureId)
            .I32(80, watch.maskTextureWidth).I32(84, watch.maskTextureHeight).Bytes;

        return new TheoryData<string, int, Action<byte[]>, byte[]>
        {
            { "eyewear", KXVestraFaceResultNative.Size, b => KXVestraFaceResultNative.Write(face, b), faceBytes },
            { "earring", KXVestraFaceResultNative.Size, b => KXVestraFaceResultNative.Write(earring, b), faceBytes },
            { "ring", KXVestraRingResultNative.Size, b => KXVestraRingResultNative.Write(ring, b), ringBytes },
            { "watch", KXVestraWatchResultNative.Size, b => KXVestraWatchResultNative.Write(watch, b), watchBytes },
        };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Native_form_matches_the_layout_byte_for_byte(string kind, int size, Action<byte[]> write, byte[] expected)
    {
        // Checked first because the loop below runs to size and indexes both arrays with it.
        Assert.Equal(size, expected.Length);
        // Stale bytes from an earlier poll must not survive in the padding.
        var buffer = Enumerable.Repeat((byte)0xEE, size).ToArray();
        write(buffer);
        // Compares byte by byte so that a failure gives the offset, which leads straight to the
        // field in the layout above.
        for (int i = 0; i < size; i++)
            Assert.True(expected[i] == buffer[i], $"{kind}: byte {i} is 0x{buffer[i]:X2}, expected 0x{expected[i]:X2}");
    }

    [Fact]
    public void The_earring_record_has_the_eyewear_fields_in_the_same_order()
    {
        // The earring record is read, written, copied and checked as the eyewear record; that holds only while
        // the two declare the same fields in the same order.
        static IEnumerable<(string, Type)> Fields(Type t) =>
            t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => (f.Name, f.FieldType));
        // Reflection promises no order for fields, so they are sorted by metadata token, which
        // follows the order of declaration. The comparison then covers names, types and order at
        // once.
        Assert.Equal(Fields(typeof(KXVestraEyewearResult)), Fields(typeof(KXVestraEarringResult)));
        // Treating one struct as the other also needs equal managed sizes, which a layout
        // attribute could change even when the fields match.
        Assert.Equal(System.Runtime.CompilerServices.Unsafe.SizeOf<KXVestraEyewearResult>(), System.Runtime.CompilerServices.Unsafe.SizeOf<KXVestraEarringResult>());
    }

    [Fact]
    public void Native_struct_sizes_match_the_tracker()
    {
        // Measures the structs themselves, while the layout rows check the Size constants. Both
        // must agree with the same three numbers.
        Assert.Equal(276, System.Runtime.CompilerServices.Unsafe.SizeOf<KXVestraFaceResultNative>());
        Assert.Equal(256, System.Runtime.CompilerServices.Unsafe.SizeOf<KXVestraRingResultNative>());
        Assert.Equal(88, System.Runtime.CompilerServices.Unsafe.SizeOf<KXVestraWatchResultNative>());
    }

    [Fact]
    public void Every_record_round_trips_through_a_native_buffer()
    {
        // One buffer serves both face records in turn, since they share a size and a native form.
        // The using statement releases it even when an assertion throws.
        using var face = new KXVestraNativeBuffer(KXVestraFaceResultNative.Size);
        var eyewear = SampleFace();
        KXVestraFaceResultNative.Write(eyewear, face.Pointer);
        AssertSameValues(eyewear, KXVestraFaceResultNative.ReadEyewear(face.Pointer));
        var earring = ToEarring(eyewear);
        KXVestraFaceResultNative.Write(earring, face.Pointer);
        AssertSameValues(earring, KXVestraFaceResultNative.ReadEarring(face.Pointer));

        using var ring = new KXVestraNativeBuffer(KXVestraRingResultNative.Size);
        KXVestraRingResultNative.Write(SampleRing(), ring.Pointer);
        // SampleRing builds equal values on every call, so a second call can stand as the expected
        // record.
        AssertSameValues(SampleRing(), KXVestraRingResultNative.Read(ring.Pointer));

        using var watch = new KXVestraNativeBuffer(KXVestraWatchResultNative.Size);
        KXVestraWatchResultNative.Write(SampleWatch(), watch.Pointer);
        AssertSameValues(SampleWatch(), KXVestraWatchResultNative.Read(watch.Pointer));
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        var buffer = new byte[KXVestraRingResultNative.Size];
        // Neither 0x80 nor the 2 below has its lowest bit set, so a reader that tests only that
        // bit, or compares with 1, would fail here.
        buffer[4] = 0x80;   // started
        buffer[248 + 2] = 2; // fingerDetected[2]
        var ring = KXVestraRingResultNative.Read(buffer);
        Assert.True(ring.started);
        // Byte 5 sits right beside the one that was set, so this shows that each flag is read from
        // its own byte alone.
        Assert.False(ring.updated);
        Assert.Equal([false, false, true, false, false], ring.fingerDetected);

        var watchBytes = new byte[KXVestraWatchResultNative.Size];
        watchBytes[72] = 2;
        Assert.True(KXVestraWatchResultNative.Read(watchBytes).isLeft);
    }

    [Fact]
    public void Absent_or_short_arrays_leave_zeros_and_a_short_buffer_is_refused()
    {
        // Unlike CreateResult, default leaves every array null, so the writer has to cope with
        // missing arrays.
        var watch = default(KXVestraWatchResult);
        watch.timestamp = 5;
        // One value where three are expected: the writer must store it and fill the other two with
        // zeros.
        watch.translation = [1f];
        // With a buffer full of 0xEE, the zeros read back below must have been written, not merely
        // left over.
        var bytes = Enumerable.Repeat((byte)0xEE, KXVestraWatchResultNative.Size).ToArray();
        KXVestraWatchResultNative.Write(watch, bytes);
        var back = KXVestraWatchResultNative.Read(bytes);
        Assert.Equal(5u, back.timestamp);
        Assert.Equal([0f, 0f, 0f, 0f], back.rotationQuaternion);
        Assert.Equal([1f, 0f, 0f], back.translation);

        // One byte short of the 256 needed, so the refusal is tested right at its limit.
        Assert.Throws<ArgumentException>(() => KXVestraRingResultNative.Write(SampleRing(), new byte[255]));
        Assert.Throws<ArgumentException>(() => KXVestraFaceResultNative.ReadEyewear(new byte[100]));
    }

    [Fact]
    public void A_fresh_record_is_zero_with_arrays_at_their_fixed_lengths()
    {
        // Records are boxed as object so that one reflection loop can handle all four types.
        var cases = new (object record, Dictionary<string, int> lengths)[]
        {
            (KXVestraEyewearResult.CreateResult(), FaceLengths),
            (KXVestraEarringResult.CreateResult(), FaceLengths),
            (KXVestraRingResult.CreateResult(), new() { ["rotationEuler"] = 15, ["rotationQuaternion"] = 20, ["translation"] = 15, ["heightRatio"] = 5, ["fingerDetected"] = 5 }),
            (KXVestraWatchResult.CreateResult(), new() { ["rotationEuler"] = 3, ["rotationQuaternion"] = 4, ["translation"] = 3 }),
        };
        foreach (var (record, lengths) in cases)
        {
            foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.GetValue(record);
                string where = record.GetType().Name + "." + field.Name;
                if (field.FieldType.IsArray)
                {
                    var array = Assert.IsAssignableFrom<Array>(value);
                    // An array field without an entry in the table makes this lookup throw, so a
                    // new array can't go unchecked.
                    Assert.True(lengths[field.Name] == array.Length, where);
                    // Creates the default of the element type to compare with, 0 for float and
                    // false for bool.
                    Assert.All(array.Cast<object>(), e => Assert.Equal(Activator.CreateInstance(field.FieldType.GetElementType()!), e));
                }
                else
                {
                    Assert.True(Equals(Activator.CreateInstance(field.FieldType), value), where);
                }
            }
            // Covers the other direction: a table entry whose field is gone fails here. Both sides
            // are sorted because neither has a dependable order.
            Assert.Equal(lengths.Keys.Order(), record.GetType().GetFields().Where(f => f.FieldType.IsArray).Select(f => f.Name).Order());
        }
    }

    private static readonly Dictionary<string, int> FaceLengths = new()
    {
        ["leftEarring"] = 3, ["leftEarringTranslation"] = 3, ["rightEarring"] = 3, ["rightEarringTranslation"] = 3,
        ["rotationEuler"] = 3, ["rotationQuaternion"] = 4, ["translation"] = 3, ["eyewearAnchors"] = 36,
    };

    [Fact]
    public void A_copy_shares_arrays_but_not_scalars()
    {
        var source = KXVestraRingResult.CreateResult();
        // Assigning a struct copies its scalars but only the references to its arrays. Whoever
        // edits an array in a copy therefore changes the source too.
        var copy = source;
        copy.translation[4] = 2.5f;
        copy.fingerDetected[3] = true;
        copy.timestamp = 99;
        copy.detected = true;
        Assert.Equal(2.5f, source.translation[4]);
        Assert.True(source.fingerDetected[3]);
        Assert.Equal(0u, source.timestamp);
        Assert.False(source.detected);
    }

    [Fact]
    public void Two_results_never_share_an_array()
    {
        AssertNoSharedArrays(KXVestraEyewearResult.CreateResult(), KXVestraEyewearResult.CreateResult());
        AssertNoSharedArrays(KXVestraEarringResult.CreateResult(), KXVestraEarringResult.CreateResult());
        AssertNoSharedArrays(KXVestraRingResult.CreateResult(), KXVestraRingResult.CreateResult());
        AssertNoSharedArrays(KXVestraWatchResult.CreateResult(), KXVestraWatchResult.CreateResult());

        // Two polls of the same buffer.
        var face = new byte[KXVestraFaceResultNative.Size];
        // Reading must allocate new arrays each time, otherwise a later poll would change a result
        // that a caller still holds.
        AssertNoSharedArrays(KXVestraFaceResultNative.ReadEyewear(face), KXVestraFaceResultNative.ReadEyewear(face));
        AssertNoSharedArrays(KXVestraFaceResultNative.ReadEarring(face), KXVestraFaceResultNative.ReadEarring(face));
        var ring = new byte[KXVestraRingResultNative.Size];
        AssertNoSharedArrays(KXVestraRingResultNative.Read(ring), KXVestraRingResultNative.Read(ring));
        var watch = new byte[KXVestraWatchResultNative.Size];
        AssertNoSharedArrays(KXVestraWatchResultNative.Read(watch), KXVestraWatchResultNative.Read(watch));
    }

    private static void AssertNoSharedArrays<T>(T a, T b) where T : struct
    {
        var arrays = typeof(T).GetFields().Where(f => f.FieldType.IsArray).ToArray();
        // Without this, a type with no public array fields would pass while checking nothing.
        Assert.NotEmpty(arrays);
        // Pools the arrays of both records, so two fields of one record sharing an array are
        // caught as well. For the ring record that means ten distinct objects.
        var all = arrays.Select(f => f.GetValue(a)).Concat(arrays.Select(f => f.GetValue(b))).ToArray();
        Assert.All(all, Assert.NotNull);
        Assert.Equal(all.Length, all.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    /// <summary>Field-by-field equality with array contents compared, arrays required to be new.</summary>
    private static void AssertSameValues<T>(T expected, T actual) where T : struct
    {
        // Goes by reflection, so a public field added later is compared without a change here.
        foreach (var field in typeof(T).GetFields())
        {
            object? e = field.GetValue(expected), a = field.GetValue(actual);
            if (field.FieldType.IsArray)
            {
                Assert.NotSame(e, a);
                // Casting to object makes the comparison go element by element, whatever the
                // element type.
                Assert.Equal(((Array)e!).Cast<object>(), ((Array)a!).Cast<object>());
            }
            else
            {
                Assert.True(Equals(e, a), $"{typeof(T).Name}.{field.Name}: {e} vs {a}");
            }
        }
    }

    /// <summary>
    /// Hands over the same array references, not copies, so both records see one set of arrays. A
    /// field added to the face records must be added here too, or the earring loses its value and
    /// no longer matches the shared expected bytes.
    /// </summary>
    private static KXVestraEarringResult ToEarring(KXVestraEyewearResult f) => new()
    {
        timestamp = f.timestamp, started = f.started, updated = f.updated, cameraTextureId = f.cameraTextureId,
        cameraTextureWidth = f.cameraTextureWidth, cameraTextureHeight = f.cameraTextureHeight,
        dataTimestamp = f.dataTimestamp, detected = f.detected, leftEarring = f.leftEarring,
        leftEarringTranslation = f.leftEarringTranslation, rightEarring = f.rightEarring,
        rightEarringTranslation = f.rightEarringTranslation, rotationEuler = f.rotationEuler,
        rotationQuaternion = f.rotationQuaternion, translation = f.translation, eyewearAnchors = f.eyewearAnchors,
        algoUnit2Meter = f.algoUnit2Meter, maskTextureId = f.maskTextureId, maskTextureWidth = f.maskTextureWidth,
        maskTextureHeight = f.maskTextureHeight,
    };
}
