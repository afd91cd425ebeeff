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

    // The last search of each slot since the grid was built: its cells and what it found.
    private UniformGrid.CellRange[] lastCells = new UniformGrid.CellRange[32];
    private Vector2[] lastPosition = new Vector2[32];
    private float[] lastReach = new float[32];
    private int[] lastBuild = new int[32];
    private int[] lastFound = new int[32 * 32];
    private int[] lastCount = new int[32];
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
            lastCells = new UniformGrid.CellRange[capacity];
            lastPosition = new Vector2[capacity];
            lastReach = new float[capacity];
            lastBuild = new int[capacity];
            lastCount = new int[capacity];
            lastFound = new int[capacity * capacity];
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

        // The same search as the last one of this slot in this grid (the slot has not moved): the same cells.
        Vector2 position = slots[index].Position;
        if (lastBuild[index] == build && lastPosition[index] == position && lastReach[index] == reach)
        {
            return lastFound.AsSpan(index * capacity, lastCount[index]);
        }

        UniformGrid.CellRange cells = grid.RangeOf(
            new Vector3(position.X - reach, 0f, position.Y - reach),
            new Vector3(position.X + reach, 0f, position.Y + reach));
        lastPosition[index] = position;
        lastReach[index] = reach;
        if (lastBuild[index] == build && lastCells[index] == cells)
        {
            return lastFound.AsSpan(index * capacity, lastCount[index]);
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

        lastBuild[index] = build;
        lastCells[index] = cells;
        lastCount[index] = found;
        nearby.AsSpan(0, found).CopyTo(lastFound.AsSpan(index * capacity));
        return nearby.AsSpan(0, found);
    }

    private UniformGrid.CellRange CellOf(Vector2 position)
    {
        var point = new Vector3(position.X, 0f, position.Y);
        return grid.RangeOf(point, point);
    }
}
