using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The neighbour search of a navigation step: the slots' positions sorted into a uniform grid, and the
/// slots near one of them found through its cells, each once. A slot's search over the same cells of the
/// same grid (the rounds of pushing apart, as a slot seldom leaves its cells) reuses what the last one
/// found. Buffers are kept between steps.
/// </summary>
internal sealed class NavNeighbours
{
    private readonly UniformGrid grid = new();
    private int[] seen = new int[32];
    private int[] nearby = new int[32];
    private int stamp;

    // The last two searches of each slot (a step asks with two reaches: steering and pushing apart), at
    // 2 × slot and the one after: the grid they were made in, where from, their cells and what they found.
    private UniformGrid.CellRange[] lastCells = new UniformGrid.CellRange[64];
    private Vector2[] lastPosition = new Vector2[64];
    private float[] lastReach = new float[64];
    private int[] lastBuild = new int[64];
    private int[] lastFound = new int[64 * 32];
    private int[] lastCount = new int[64];
    private bool[] replaceSecond = new bool[32];
    private int capacity = 32;
    private int build;

    // The grid as last built: its cell size, how many slots, and each slot's cell.
    private float builtCellSize = float.NaN;
    private int builtCount = -1;
    private (int X, int Z)[] builtCells = new (int, int)[32];

    /// <summary>Makes room for <paramref name="capacity"/> slots.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (seen.Length < capacity)
        {
            seen = new int[capacity];
            nearby = new int[capacity];
            lastCells = new UniformGrid.CellRange[2 * capacity];
            lastPosition = new Vector2[2 * capacity];
            lastReach = new float[2 * capacity];
            lastBuild = new int[2 * capacity];
            lastCount = new int[2 * capacity];
            lastFound = new int[2 * capacity * capacity];
            replaceSecond = new bool[capacity];
            builtCells = new (int, int)[capacity];
            this.capacity = capacity;
            build = 0;
            builtCount = -1;
        }
    }

    /// <summary>Sorts the first <paramref name="count"/> slots into cells <paramref name="cell"/> across.</summary>
    public void Build(NavSlot[] slots, int count, float cell)
    {
        // Every slot still in the cell it was filed in: the grid would come out the same, and so would
        // every search of it; what the last searches found stays good.
        if (IsBuiltAlike(slots, count, cell))
        {
            return;
        }

        builtCellSize = cell;
        builtCount = count;
        if (++build == int.MaxValue)
        {
            Array.Clear(lastBuild);
            build = 1;
        }

        grid.Begin(cell, cell, count);
        for (int i = 0; i < count; i++)
        {
            grid.Count(CellOf(slots[i].Position));
        }

        grid.Allocate();
        for (int i = 0; i < count; i++)
        {
            UniformGrid.CellRange cells = CellOf(slots[i].Position);
            builtCells[i] = (cells.MinX, cells.MinZ);
            grid.Insert(i, cells);
        }
    }

    private bool IsBuiltAlike(NavSlot[] slots, int count, float cell)
    {
        if (count != builtCount || BitConverter.SingleToInt32Bits(cell) != BitConverter.SingleToInt32Bits(builtCellSize))
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            UniformGrid.CellRange cells = CellOf(slots[i].Position);
            if (builtCells[i] != (cells.MinX, cells.MinZ))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The other slots in the cells within <paramref name="reach"/> of slot <paramref name="index"/>; valid until the next search.</summary>
    public ReadOnlySpan<int> Near(NavSlot[] slots, int index, float reach)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        // The same search as one of the last two of this slot in this grid (the slot has not moved): the same cells.
        Vector2 position = slots[index].Position;
        int memo = 2 * index;
        if (BitConverter.SingleToInt32Bits(lastReach[memo]) != BitConverter.SingleToInt32Bits(reach))
        {
            if (BitConverter.SingleToInt32Bits(lastReach[memo + 1]) == BitConverter.SingleToInt32Bits(reach))
            {
                memo++;
            }
            else
            {
                // A reach not asked for lately takes the place of the older of the two.
                memo += replaceSecond[index] ? 1 : 0;
                replaceSecond[index] = !replaceSecond[index];
                lastBuild[memo] = 0;
                lastReach[memo] = reach;
            }
        }

        if (lastBuild[memo] == build && lastPosition[memo] == position)
        {
            return lastFound.AsSpan(memo * capacity, lastCount[memo]);
        }

        UniformGrid.CellRange cells = grid.RangeOf(
            new Vector3(position.X - reach, 0f, position.Y - reach),
            new Vector3(position.X + reach, 0f, position.Y + reach));
        lastPosition[memo] = position;
        if (lastBuild[memo] == build && lastCells[memo] == cells)
        {
            return lastFound.AsSpan(memo * capacity, lastCount[memo]);
        }

        int found = 0;
        for (int z = cells.MinZ; z <= cells.MaxZ; z++)
        {
            for (int x = cells.MinX; x <= cells.MaxX; x++)
            {
                ReadOnlySpan<int> bucket = grid.Bucket(x, 0, z);
                for (int k = 0; k < bucket.Length; k++)
                {
                    int j = bucket[k];
                    if (j != index && seen[j] != stamp)
                    {
                        seen[j] = stamp;
                        nearby[found++] = j;
                    }
                }
            }
        }

        lastBuild[memo] = build;
        lastCells[memo] = cells;
        lastCount[memo] = found;
        nearby.AsSpan(0, found).CopyTo(lastFound.AsSpan(memo * capacity));
        return nearby.AsSpan(0, found);
    }

    private UniformGrid.CellRange CellOf(Vector2 position)
    {
        var point = new Vector3(position.X, 0f, position.Y);
        return grid.RangeOf(point, point);
    }
}
