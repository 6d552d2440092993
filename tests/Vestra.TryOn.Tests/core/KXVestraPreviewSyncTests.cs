/*
 * A buffer keyed by millisecond timestamps pairs tracking results with camera frames, and these
 * tests pin what each query returns and which keys it leaves behind. GetSyncItem finds or blends
 * an entry for a timestamp, while GetFutureItem looks for the first newer one; both trim old
 * entries as they go, so the order of queries matters. Strings serve as items where only the
 * choice counts. Real result records are used where copying, array reuse and record recycling are
 * at stake.
 */
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Diagnostics;

namespace Vestra.TryOn.Tests.core;

public class KXVestraPreviewSyncTests
{
    private const uint Wrap = uint.MaxValue; // the last millisecond before the tracker's clock wraps to 0

    /// <summary>Entries are named after their key; a blend names its partners and ratio.</summary>
    private static KXVestraPreviewSync<string> Buffer(params uint[] keys)
    {
        // The ratio is the share of the way from the older key to the newer one, so 150 between
        // 100 and 200 is labelled 0.5.
        var sync = new KXVestraPreviewSync<string>((a, b, ratio) => $"{a}~{b}@{ratio:0.###}");
        foreach (uint k in keys) sync.AddItem(k, "e" + k);
        return sync;
    }

    /// <summary>
    /// A future query drops keys strictly older than the timestamp but leaves at least one entry. A
    /// sync query also keeps the older blend partner: 275 among 100, 200 and 300 drops 100, blends
    /// at (275 - 200) / 100 = 0.75 and stores the result under 275. Across the wrap, distances are
    /// counted modulo 2^32: from Wrap - 49 to 50 is 100 ms and to 5 is 55 ms, so the ratio is 0.55.
    /// </summary>
    public static TheoryData<string, uint[], string, uint, string, uint[]> Queries() => new()
    {
        // name, keys, query, timestamp, returned, keys afterwards
        { "between two keys blends and stores the blend", [100, 200], "sync", 150, "e100~e200@0.5", [100, 150, 200] },
        { "older than all returns the earliest", [100, 200], "sync", 50, "e100", [100, 200] },
        { "newer than all keeps only the newest", [100, 200, 300], "sync", 400, "e300", [300] },
        { "equal stops before passing anything", [100, 200], "sync", 200, "e200", [100, 200] },
        { "blend partner is the newest older key", [100, 200, 300], "sync", 275, "e200~e300@0.75", [200, 275, 300] },
        { "future skips the equal key", [100, 200, 300], "future", 200, "e300", [200, 300] },
        { "future keeps the last entry", [100], "future", 500, "e100", [100] },
        { "future with nothing newer returns the newest", [100, 200], "future", 250, "e200", [200] },
        { "future older than all removes nothing", [100, 200], "future", 50, "e100", [100, 200] },

        // The tracker's clock wraps: keys just after 0 are newer than keys just before it.
        { "sync blends across the wrap", [Wrap - 49, 50], "sync", 5, "e4294967246~e50@0.55", [Wrap - 49, 5, 50] },
        { "sync drops data from before the wrap", [Wrap - 255, Wrap - 15, 0x20], "sync", 0x30, "e32", [0x20] },
        { "future after the wrap returns the first newer key", [Wrap - 15, 0x10], "future", Wrap - 7, "e16", [0x10] },
        { "future past the wrap drops the stale keys", [Wrap - 15, 0x10, 0x30], "future", 0x20, "e48", [0x30] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_pick_and_trim(string name, uint[] keys, string query, uint timestamp, string expected, uint[] keysAfter)
    {
        var sync = Buffer(keys);
        string item = query == "sync" ? sync.GetSyncItem(timestamp) : sync.GetFutureItem(timestamp);
        Assert.True(expected == item, $"{name}: returned {item}");
        Assert.True(keysAfter.SequenceEqual(sync.Keys), $"{name}: keys {string.Join(", ", sync.Keys)}");
    }

    [Fact]
    public void Keys_added_across_the_wrap_are_kept_in_clock_order()
    {
        var sync = Buffer(0x10, Wrap - 15, 0x08, Wrap);
        // Key 0x10 comes 17 ms after Wrap although its number is smaller, so plain numeric sorting
        // would fail here.
        Assert.Equal([Wrap - 15, Wrap, 0x08u, 0x10u], sync.Keys);
    }

    [Fact]
    public void Key_zero_is_never_a_blend_partner()
    {
        var sync = Buffer(0, 100);
        // A blend of 0 and 100 would be labelled 0.5; instead the newer entry comes back as it is
        // and nothing is stored under 50.
        Assert.Equal("e100", sync.GetSyncItem(50));
        Assert.Equal([0u, 100u], sync.Keys);
    }

    [Fact]
    public void The_first_item_under_a_key_wins()
    {
        var sync = Buffer(100);
        sync.AddItem(100, "second");
        // No key is newer than 100, so the query falls back to the only entry and shows which
        // value was kept.
        Assert.Equal("e100", sync.GetFutureItem(100));
        Assert.Equal([100u], sync.Keys);
    }

    [Fact]
    public void Empty_buffer_and_missing_callback_fail_with_their_messages()
    {
        var withCallback = Buffer();
        Assert.Equal("There is no item in preview sync", Assert.Throws<EngineException>(() => withCallback.GetSyncItem(1)).Message);
        Assert.Equal("There is no item in preview sync", Assert.Throws<EngineException>(() => withCallback.GetFutureItem(1)).Message);

        var noCallback = new KXVestraPreviewSync<string>();
        noCallback.AddItem(1, "e1");
        // Timestamp 1 matches a key exactly and would need no blend, yet the call fails: a sync
        // query demands the callback up front, a future query does not.
        Assert.Equal("Interpolate instance can not be null.", Assert.Throws<EngineException>(() => noCallback.GetSyncItem(1)).Message);
        Assert.Equal("e1", noCallback.GetFutureItem(1));

        withCallback.AddItem(7, "e7");
        withCallback.Clear();
        Assert.Empty(withCallback.Keys);
    }

    [Fact]
    public void Result_records_keep_their_values_in_the_buffer()
    {
        var sync = new KXVestraPreviewSync<KXVestraWatchResult>();
        var result = KXVestraWatchResult.CreateResult();
        result.dataTimestamp = 40;
        result.timestamp = 60;
        sync.AddItem(result.dataTimestamp, result);
        result.timestamp = 99; // a scalar changed afterwards does not reach the stored copy
        // The sole key, 40, is older than 60, so the last-entry rule returns it. A future query is
        // used because this buffer has no blend callback.
        Assert.Equal(60u, sync.GetFutureItem(60).timestamp);
    }

    /// <summary>
    /// The plugin refills the records it hands out and the eyewear blend reuses its arrays: the renders'
    /// buffers keep copies, so every entry keeps the data of its own key.
    /// </summary>
    [Fact]
    public void Buffered_results_keep_their_own_data_while_their_giver_reuses_its_record()
    {
        var sync = new KXEyewearRender(useClone: false).PreviewSync;
        var polled = KXVestraEyewearResult.CreateResult();
        // Overwrites one record and one array on each call, as a polling plugin does. The third
        // translation component repeats the key, so a value read later tells whose data an entry
        // holds.
        void Poll(uint dataTimestamp)
        {
            polled.dataTimestamp = dataTimestamp;
            polled.translation[2] = dataTimestamp;
            sync.AddItem(dataTimestamp, polled);
        }

        Poll(100);
        Poll(200);
        // 100 + 0.25 * (200 - 100) = 125; the blend is stored and becomes the older partner of the
        // next query.
        Assert.Equal(125f, sync.GetSyncItem(125).translation[2]);
        Assert.Equal(150f, sync.GetSyncItem(150).translation[2]); // blended from the stored 125 and 200
        Poll(300);
        Assert.Equal([125u, 150u, 200u, 300u], sync.Keys);
        // Reading 125 again after the blend for 150 proves that the later blend did not write into
        // this entry's array.
        Assert.Equal(125f, sync.GetSyncItem(125).translation[2]);
        Assert.Equal(200f, sync.GetSyncItem(200).translation[2]);
        Assert.NotSame(polled.translation, sync.GetSyncItem(300).translation);
    }

    [Fact]
    public void A_store_reuses_the_records_that_leave_the_buffer()
    {
        var store = new KXVestraResultStore<KXVestraWatchResult>();
        var sync = new KXVestraPreviewSync<KXVestraWatchResult>(null, store);
        var polled = KXVestraWatchResult.CreateResult();
        // One hundred polls, 33 ms apart. Asking for t - 66 drops what is older, so the buffer
        // settles at three entries: t - 66, t - 33 and t. The first newer one is t - 33, except at
        // the start, where 1000 is the earliest there is.
        for (uint t = 1000; t < 1000 + 33 * 100; t += 33)
        {
            polled.dataTimestamp = t;
            polled.translation[0] = t;
            sync.AddItem(t, polled);
            // The frame on screen is two frames older than the data: its pair is the previous poll's.
            Assert.Equal(Math.Max(1000f, t - 33), sync.GetFutureItem(t - 66).translation[0]);
        }
        // Without recycling, the hundred adds would have created a hundred records.
        Assert.InRange(store.Created, 1, 6);
        sync.Clear();
        sync.AddItem(1, polled);
        // Clear has to hand its records back as well, so that the next add can draw on them.
        Assert.InRange(store.Created, 1, 6);
    }
}
