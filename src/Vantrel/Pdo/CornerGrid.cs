using System.Numerics;

namespace Vantrel.Pdo;

/// <summary>
/// Triangle corners bucketed by position in cubic cells, so that the corners that may lie within the
/// coincidence distance (0.1 units) of a corner are found in the 27 cells around it instead of by scanning
/// the whole mesh. Corners whose position is not finite are in no cell: they coincide with nothing.
/// </summary>
internal sealed class CornerGrid
{
    // A hair wider than the coincidence distance: the single-precision match test can accept two points a
    // few parts in ten million further apart than 0.1, and such a pair must still be in neighbouring cells.
    private const double CellsPerUnit = 10.0 / 1.0001;

    private const int NoCell = -1;

    private readonly int[] cellOfCorner;
    private readonly int[] cellStart;
    private readonly int[] cellCorners;
    private readonly int[] cursor;
    private readonly int[] neighbourStart;
    private readonly int[] neighbours;
    private int[] merged = new int[64];

    public CornerGrid(ReadOnlySpan<Vector3> corners)
    {
        var cells = new CellTable();
        cellOfCorner = new int[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            cellOfCorner[i] = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
                ? cells.FindOrAdd(CellOf(p.X), CellOf(p.Y), CellOf(p.Z))
                : NoCell;
        }

        // Corners by cell, ascending within each cell.
        int cellCount = cells.Count;
        cellStart = new int[cellCount + 1];
        foreach (int cell in cellOfCorner)
        {
            if (cell != NoCell)
            {
                cellStart[cell + 1]++;
            }
        }
        for (int c = 0; c < cellCount; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }
        cellCorners = new int[cellStart[cellCount]];
        cursor = cellStart[..cellCount];
        var fill = cellStart[..cellCount];
        for (int i = 0; i < cellOfCorner.Length; i++)
        {
            int cell = cellOfCorner[i];
            if (cell != NoCell)
            {
                cellCorners[fill[cell]++] = i;
            }
        }

        // The occupied cells among the 27 around each cell, itself included. Most of the 27 are empty; the
        // occupancy bits answer those without a probe of the table.
        cells.MarkOccupied();
        neighbourStart = new int[cellCount + 1];
        var found = new List<int>(cellCount * 2);
        for (int c = 0; c < cellCount; c++)
        {
            var (x, y, z) = cells.KeyOf(c);
            for (long dx = -1; dx <= 1; dx++)
            {
                for (long dy = -1; dy <= 1; dy++)
                {
                    for (long dz = -1; dz <= 1; dz++)
                    {
                        int near = cells.Find(unchecked(x + dx), unchecked(y + dy), unchecked(z + dz));
                        if (near != NoCell)
                        {
                            found.Add(near);
                        }
                    }
                }
            }
            neighbourStart[c + 1] = found.Count;
        }
        neighbours = found.ToArray();
    }

    /// <summary>
    /// The corners from <paramref name="firstCorner"/> on that lie in the cells around corner
    /// <paramref name="corner"/>, in ascending order. <paramref name="firstCorner"/> must never decrease from
    /// one call to the next. The result is valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> CornersNear(int corner, int firstCorner)
    {
        int cell = cellOfCorner[corner];
        if (cell == NoCell)
        {
            return [];
        }
        int total = 0;
        int lists = 0;
        int onlyStart = 0;
        for (int n = neighbourStart[cell]; n < neighbourStart[cell + 1]; n++)
        {
            int near = neighbours[n];
            int start = cursor[near];
            int end = cellStart[near + 1];
            while (start < end && cellCorners[start] < firstCorner)
            {
                start++;
            }
            cursor[near] = start;
            if (start < end)
            {
                lists++;
                onlyStart = start;
                total += end - start;
            }
        }
        if (lists <= 1)
        {
            return new ReadOnlySpan<int>(cellCorners, onlyStart, total);
        }
        if (merged.Length < total)
        {
            merged = new int[Math.Max(total, 2 * merged.Length)];
        }
        int count = 0;
        for (int n = neighbourStart[cell]; n < neighbourStart[cell + 1]; n++)
        {
            int near = neighbours[n];
            int length = cellStart[near + 1] - cursor[near];
            Array.Copy(cellCorners, cursor[near], merged, count, length);
            count += length;
        }
        var result = merged.AsSpan(0, count);
        result.Sort();
        return result;
    }

    private static long CellOf(float coordinate) => (long)Math.Floor(coordinate * CellsPerUnit);

    /// <summary>Open-addressing table from cell coordinates to dense cell numbers; grows as cells are added.</summary>
    private sealed class CellTable
    {
        private int[] slots = NewSlots(1024);
        private (long X, long Y, long Z)[] keys = new (long, long, long)[256];

        private ulong[] occupied = [];
        private int occupiedMask;

        public int Count { get; private set; }

        /// <summary>Sets one bit per cell (about 32 bits per cell, a few per cent false positives).</summary>
        public void MarkOccupied()
        {
            int words = 64;
            while (words < Count / 2)
            {
                words *= 2;
            }
            occupied = new ulong[words];
            occupiedMask = words - 1;
            for (int c = 0; c < Count; c++)
            {
                var (x, y, z) = keys[c];
                int hash = Hash(x, y, z);
                occupied[(hash >> 6) & occupiedMask] |= 1UL << hash;
            }
        }

        public (long X, long Y, long Z) KeyOf(int cell) => keys[cell];

        /// <summary>Finds a cell; after <see cref="MarkOccupied"/>, most absent cells are ruled out at once.</summary>
        public int Find(long x, long y, long z)
        {
            int hash = Hash(x, y, z);
            if (occupied.Length > 0 && (occupied[(hash >> 6) & occupiedMask] & (1UL << hash)) == 0)
            {
                return NoCell;
            }
            int mask = slots.Length - 1;
            for (int slot = hash & mask; ; slot = (slot + 1) & mask)
            {
                int cell = slots[slot];
                if (cell == NoCell || keys[cell] == (x, y, z))
                {
                    return cell;
                }
            }
        }

        public int FindOrAdd(long x, long y, long z)
        {
            int mask = slots.Length - 1;
            for (int slot = Hash(x, y, z) & mask; ; slot = (slot + 1) & mask)
            {
                int cell = slots[slot];
                if (cell == NoCell)
                {
                    return Add(slot, x, y, z);
                }
                if (keys[cell] == (x, y, z))
                {
                    return cell;
                }
            }
        }

        private int Add(int slot, long x, long y, long z)
        {
            int cell = Count++;
            if (cell == keys.Length)
            {
                Array.Resize(ref keys, 2 * keys.Length);
            }
            keys[cell] = (x, y, z);
            slots[slot] = cell;
            // At most half full, so probes stay short.
            if (2 * Count > slots.Length)
            {
                slots = NewSlots(2 * slots.Length);
                int mask = slots.Length - 1;
                for (int c = 0; c < Count; c++)
                {
                    var (cx, cy, cz) = keys[c];
                    int s = Hash(cx, cy, cz) & mask;
                    while (slots[s] != NoCell)
                    {
                        s = (s + 1) & mask;
                    }
                    slots[s] = c;
                }
            }
            return cell;
        }

        private static int[] NewSlots(int capacity)
        {
            var slots = new int[capacity];
            Array.Fill(slots, NoCell);
            return slots;
        }

        private static int Hash(long x, long y, long z)
        {
            ulong h = unchecked((ulong)x * 0x9E3779B97F4A7C15UL ^ (ulong)y * 0xC2B2AE3D27D4EB4FUL ^ (ulong)z * 0x165667B19E3779F9UL);
            return (int)((h ^ (h >> 31)) * 0xD6E8FEB86659FD93UL >> 32);
        }
    }
}
