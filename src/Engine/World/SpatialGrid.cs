namespace Fernhollow.Engine.World;

/// <summary>
/// Finds the pairs of boxes (on the ground plane, x and z) that may overlap, in close to linear time: each box is
/// filed under the grid cells it covers, only boxes sharing a cell are paired, and a pair met in several cells
/// is reported once. Boxes that cover very many cells (a long wall) are paired with everything instead. The
/// pairs come out ordered by (first, second) item, each first &lt; second, as a plain double loop would give them.
/// Reuses its arrays: no allocation once it has grown to the world's size.
/// </summary>
internal sealed class SpatialGrid(float cellSize)
{
    private const int MaxCellsPerItem = 64;
    private const int CellBits = 20;
    private const long CellMask = (1L << CellBits) - 1;
    private const int CellOffset = 1 << (CellBits - 1);

    private readonly float inverseCell = 1f / cellSize;
    private long[] entries = new long[256];
    private int entryCount;
    private int[] minCellX = new int[64];
    private int[] minCellZ = new int[64];
    private int[] big = new int[16];
    private int bigCount;
    private int itemCount;
    private long[] pairs = new long[256];

    public int PairCount { get; private set; }

    public void Clear()
    {
        entryCount = 0;
        bigCount = 0;
        itemCount = 0;
        PairCount = 0;
    }

    /// <summary>Files item <paramref name="item"/> (0, 1, 2, ... in order) with its box on the ground plane.</summary>
    public void Add(int item, float minX, float minZ, float maxX, float maxZ)
    {
        itemCount = Math.Max(itemCount, item + 1);
        Grow(ref minCellX, itemCount);
        Grow(ref minCellZ, itemCount);
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        minCellX[item] = x0;
        minCellZ[item] = z0;
        long cells = ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1);
        if (cells > MaxCellsPerItem)
        {
            Grow(ref big, bigCount + 1);
            big[bigCount++] = item;
            return;
        }

        Grow(ref entries, entryCount + (int)cells);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                entries[entryCount++] = ((((long)(x + CellOffset) & CellMask) << (2 * CellBits)) | (((long)(z + CellOffset) & CellMask) << CellBits)) | (uint)item;
            }
        }
    }

    /// <summary>Computes the candidate pairs; read them with <see cref="GetPair"/>.</summary>
    public void FindPairs()
    {
        PairCount = 0;
        Array.Sort(entries, 0, entryCount);
        int start = 0;
        while (start < entryCount)
        {
            long cell = entries[start] >> CellBits;
            int end = start + 1;
            while (end < entryCount && entries[end] >> CellBits == cell)
            {
                end++;
            }

            int cx = (int)((cell >> CellBits) & CellMask) - CellOffset;
            int cz = (int)(cell & CellMask) - CellOffset;
            for (int i = start; i < end; i++)
            {
                int a = (int)(entries[i] & CellMask);
                for (int j = i + 1; j < end; j++)
                {
                    int b = (int)(entries[j] & CellMask);

                    // Report a pair only in the first cell both cover (the larger of their lower corners).
                    if (Math.Max(minCellX[a], minCellX[b]) == cx && Math.Max(minCellZ[a], minCellZ[b]) == cz)
                    {
                        AddPair(a, b);
                    }
                }
            }

            start = end;
        }

        for (int k = 0; k < bigCount; k++)
        {
            int a = big[k];
            for (int b = 0; b < itemCount; b++)
            {
                if (b != a && (!IsBig(b) || b > a))
                {
                    AddPair(a, b);
                }
            }
        }

        Array.Sort(pairs, 0, PairCount);
    }

    public (int First, int Second) GetPair(int index)
    {
        long p = pairs[index];
        return ((int)(p >> 32), (int)(p & 0xFFFFFFFF));
    }

    private bool IsBig(int item)
    {
        for (int k = 0; k < bigCount; k++)
        {
            if (big[k] == item)
            {
                return true;
            }
        }

        return false;
    }

    private void AddPair(int a, int b)
    {
        Grow(ref pairs, PairCount + 1);
        pairs[PairCount++] = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }

    private int Cell(float v)
    {
        float c = MathF.Floor(v * inverseCell);
        return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, -CellOffset + 1, CellOffset - 2);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
