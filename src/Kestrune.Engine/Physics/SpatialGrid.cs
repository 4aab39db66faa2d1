namespace Kestrune.Engine;

/// <summary>
/// A uniform grid over all of space, hashed so that only occupied cells cost memory. Rebuilt from
/// scratch whenever colliders move; buffers are kept between rebuilds, so steady use allocates nothing.
/// Each cell holds one chain of item indices (into the caller's item array) per collision layer, so a
/// search skips whole layers it does not meet without reading their items.
/// </summary>
internal sealed class SpatialGrid
{
    // 19 bits per axis and 5 for the layer; cells beyond collapse into the outermost ones, which costs only speed.
    private const int Bias = 1 << 18;
    private const int MaxCoord = Bias - 1;

    private long[] _keys = new long[256];
    private int[] _heads = new int[256];
    private int[] _stamps = new int[256];
    private int _mask = 255;
    private int _stamp = 1;
    private int _used;

    private int[] _entryItem = new int[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;

    private float _cellSize = 4f;
    private float _inv = 0.25f;

    public float cellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            _inv = 1f / value;
        }
    }

    /// <summary>
    /// Rows are shifted down half a cell, so the ground plane (y = 0) runs through the middle of a row:
    /// things standing on it, whose boxes dip just below it, fill one row instead of two.
    /// </summary>
    public float yOffset => _cellSize * 0.5f;

    public int CellOfY(float y) => CellOf(y + _cellSize * 0.5f);

    public int CellOf(float v)
    {
        float c = MathF.Floor(v * _inv);
        if (c >= MaxCoord) return MaxCoord;
        if (c <= -MaxCoord) return -MaxCoord;
        return (int)c;
    }

    public static long Key(int x, int y, int z, int layer) =>
        ((long)(x + Bias) << 43) | ((long)(y + Bias) << 24) | ((long)(z + Bias) << 5) | (long)layer;

    public void Clear()
    {
        _entryCount = 0;
        _used = 0;
        garbage = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
    }

    public void Insert(int item, int layer, int x0, int y0, int z0, int x1, int y1, int z1)
    {
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            int slot = Slot(Key(x, y, z, layer), true);
            if (_entryCount == _entryItem.Length)
            {
                Array.Resize(ref _entryItem, _entryCount * 2);
                Array.Resize(ref _entryNext, _entryCount * 2);
            }
            _entryItem[_entryCount] = item;
            _entryNext[_entryCount] = _heads[slot];
            _heads[slot] = _entryCount;
            _entryCount++;
        }
    }

    /// <summary>Entries unlinked by <see cref="Remove"/> since the last <see cref="Clear"/>; their space comes back at the next clear.</summary>
    public int garbage { get; private set; }

    /// <summary>Unlinks <paramref name="item"/> from the chains of its cells on <paramref name="layer"/>.</summary>
    public void Remove(int item, int layer, int x0, int y0, int z0, int x1, int y1, int z1)
    {
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            int slot = Slot(Key(x, y, z, layer), false);
            if (slot < 0) continue;
            int prev = -1;
            for (int e = _heads[slot]; e >= 0; prev = e, e = _entryNext[e])
            {
                if (_entryItem[e] != item) continue;
                if (prev < 0) _heads[slot] = _entryNext[e];
                else _entryNext[prev] = _entryNext[e];
                garbage++;
                break;
            }
        }
    }

    /// <summary>First entry of the chain of a cell's items on <paramref name="layer"/>, or -1.</summary>
    public int Head(int x, int y, int z, int layer)
    {
        int slot = Slot(Key(x, y, z, layer), false);
        return slot < 0 ? -1 : _heads[slot];
    }

    public int Item(int entry) => _entryItem[entry];
    public int Next(int entry) => _entryNext[entry];

    private int Slot(long key, bool add)
    {
        int i = Hash(key) & _mask;
        while (true)
        {
            if (_stamps[i] != _stamp)
            {
                if (!add) return -1;
                if (_used * 2 >= _mask)
                {
                    Grow();
                    return Slot(key, true);
                }
                _stamps[i] = _stamp;
                _keys[i] = key;
                _heads[i] = -1;
                _used++;
                return i;
            }
            if (_keys[i] == key) return i;
            i = (i + 1) & _mask;
        }
    }

    // A full 64-bit mix: every key bit (each axis and the layer live in their own fields) reaches the low bits used as the slot.
    private static int Hash(long key)
    {
        ulong h = (ulong)key;
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 33;
        return (int)h;
    }

    private void Grow()
    {
        var oldKeys = _keys;
        var oldHeads = _heads;
        var oldStamps = _stamps;
        int size = oldKeys.Length * 2;
        _keys = new long[size];
        _heads = new int[size];
        _stamps = new int[size];
        _mask = size - 1;
        int stamp = _stamp;
        for (int j = 0; j < oldKeys.Length; j++)
        {
            if (oldStamps[j] != stamp) continue;
            int i = Hash(oldKeys[j]) & _mask;
            while (_stamps[i] == stamp) i = (i + 1) & _mask;
            _stamps[i] = stamp;
            _keys[i] = oldKeys[j];
            _heads[i] = oldHeads[j];
        }
    }
}
