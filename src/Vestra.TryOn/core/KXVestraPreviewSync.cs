using Vestra.Engine.Diagnostics;

namespace karvane.vestra;

/// <summary>
/// A small buffer of tracking results keyed by the time stamp of the camera frame they were computed
/// from. It pairs the frame on screen with its own data, the nearest later data, or a blend of the two
/// results around it, and trims what can no longer be needed on every query.
/// </summary>
/// <remarks>
/// Keys are the tracker's unsigned millisecond clock, which wraps after about 49.7 days. They are
/// ordered and compared by their signed 32-bit difference, so the keys just after a wrap sort after
/// the ones just before it. The key 0 marks "no earlier key" and is never an interpolation partner.
/// </remarks>
public class KXVestraPreviewSync<T>
{
    public delegate T Interpolate(T t1, T t2, float ratio);

    // Kept in ascending clock order; a handful of entries, so a list beats a tree.
    private readonly List<KeyValuePair<uint, T>> m_dic = new();
    private readonly Interpolate? m_interploate;
    private readonly IKXVestraSyncStore<T>? m_store;

    public KXVestraPreviewSync() { }

    public KXVestraPreviewSync(Interpolate interpolate)
    {
        m_interploate = interpolate;
    }

    /// <summary>A buffer that keeps every item (and every blend) as a copy in <paramref name="store"/>, handing back the copies.</summary>
    internal KXVestraPreviewSync(Interpolate? interpolate, IKXVestraSyncStore<T> store)
    {
        m_interploate = interpolate;
        m_store = store;
    }

    /// <summary>The buffered keys, oldest first.</summary>
    internal uint[] Keys => SnapshotKeys();

    /// <summary>True when <paramref name="a"/> is earlier on the tracker's clock than <paramref name="b"/>.</summary>
    internal static bool IsBefore(uint a, uint b) => unchecked((int)(a - b)) < 0;

    /// <summary>Keeps the first result stored under a key; later ones with the same key are dropped.</summary>
    public void AddItem(uint dataTimestamp, T item) => Add(dataTimestamp, item);

    public void Clear()
    {
        if (m_store != null)
            foreach (var entry in m_dic) m_store.Release(entry.Value);
        m_dic.Clear();
    }

    /// <summary>Stores the item (as the store's copy, when there is a store) unless the key is taken; the index of the key's entry.</summary>
    private int Add(uint dataTimestamp, in T item)
    {
        int found = IndexOf(dataTimestamp);
        if (found >= 0) return found;
        int at = m_dic.Count;
        for (int i = 0; i < m_dic.Count; i++)
        {
            if (IsBefore(dataTimestamp, m_dic[i].Key))
            {
                at = i;
                break;
            }
        }
        m_dic.Insert(at, new KeyValuePair<uint, T>(dataTimestamp, m_store != null ? m_store.Keep(item) : item));
        return at;
    }

    private void RemoveAt(int index)
    {
        m_store?.Release(m_dic[index].Value);
        m_dic.RemoveAt(index);
    }

    /// <summary>
    /// The data of the displayed frame: its own entry, a blend of the two entries around it (stored under
    /// <paramref name="timestamp"/>), the earliest entry when the frame is older than all, or the newest
    /// when it is newer than all. Drops every older entry but the newest older one.
    /// </summary>
    public T GetSyncItem(uint timestamp)
    {
        if (m_interploate == null) throw new EngineException("Interpolate instance can not be null.");
        if (m_dic.Count == 0) throw new EngineException("There is no item in preview sync");

        // Walks the entries in place (no copy of the keys: this runs every frame), dropping older ones as it goes.
        uint prev = 0;
        int prevIndex = -1;
        for (int i = 0; i < m_dic.Count; i++)
        {
            uint k = m_dic[i].Key;
            if (IsBefore(timestamp, k))
            {
                if (prev == 0) return m_dic[i].Value;
                float ratio = (float)unchecked(timestamp - prev) / (float)unchecked(k - prev);
                T blended = m_interploate(m_dic[prevIndex].Value, m_dic[i].Value, ratio);
                return m_dic[Add(timestamp, blended)].Value;
            }
            if (timestamp == k) return m_dic[i].Value;
            if (prev != 0)
            {
                RemoveAt(prevIndex);
                i--;
            }
            prev = k;
            prevIndex = i;
        }
        return m_dic[^1].Value;
    }

    /// <summary>
    /// The earliest entry strictly newer than the displayed frame, or the newest entry when there is
    /// none. Drops every older entry on the way but never empties the buffer.
    /// </summary>
    public T GetFutureItem(uint timestamp)
    {
        if (m_dic.Count == 0) throw new EngineException("There is no item in preview sync");

        T selected = default!;
        for (int i = 0; i < m_dic.Count; i++)
        {
            var (k, value) = m_dic[i];
            selected = value;
            if (IsBefore(timestamp, k)) break;
            if (IsBefore(k, timestamp) && m_dic.Count > 1)
            {
                RemoveAt(i);
                i--;
            }
        }
        return selected;
    }

    private uint[] SnapshotKeys()
    {
        var keys = new uint[m_dic.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = m_dic[i].Key;
        return keys;
    }

    private int IndexOf(uint key)
    {
        for (int i = 0; i < m_dic.Count; i++)
        {
            if (m_dic[i].Key == key) return i;
        }
        return -1;
    }
}
