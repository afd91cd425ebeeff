using System.Numerics;
using System.Runtime.CompilerServices;

namespace PerlaStories.Platform;

/// <summary>
/// A hashed uniform grid of box-shaped cells, rebuilt from scratch each time its owner steps. Items are
/// first counted into buckets and then placed (a counting sort), so a rebuild costs a pass per item
/// and allocates nothing once the arrays have grown to the scene's size. Cells that share a hash
/// share a bucket: a query may see a few extra items, never miss one.
/// </summary>
internal sealed class UniformGrid
{
    // Keeps cell coordinates far from int overflow whatever the cell size and position.
    private const float MaxCoordinate = 1 << 28;

    private int[] bucketStart = new int[17];
    private int[] cursor = new int[16];
    private int[] items = new int[64];
    private int mask = 15;
    private float inverseCell = 1f;
    private float inverseHeight = 1f;

    /// <summary>Width and depth of a cell.</summary>
    public float CellSize { get; private set; } = 1f;

    /// <summary>
    /// Starts a rebuild with cells <paramref name="cellSize"/> wide and deep and
    /// <paramref name="cellHeight"/> tall, for about <paramref name="itemEstimate"/> items.
    /// </summary>
    public void Begin(float cellSize, float cellHeight, int itemEstimate)
    {
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
        inverseHeight = 1f / cellHeight;
        int buckets = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, itemEstimate * 2));
        if (cursor.Length < buckets)
        {
            cursor = new int[buckets];
            bucketStart = new int[buckets + 1];
        }

        mask = buckets - 1;
        Array.Clear(cursor, 0, buckets);
    }

    /// <summary>The cells that a box from <paramref name="min"/> to <paramref name="max"/> touches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public CellRange RangeOf(Vector3 min, Vector3 max) =>
        new(Cell(min.X, inverseCell), Cell(min.Y, inverseHeight), Cell(min.Z, inverseCell), Cell(max.X, inverseCell), Cell(max.Y, inverseHeight), Cell(max.Z, inverseCell));

    /// <summary>First pass of a rebuild: counts an item into every cell of <paramref name="range"/>.</summary>
    public void Count(in CellRange range)
    {
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                for (int x = range.MinX; x <= range.MaxX; x++)
                {
                    cursor[Hash(x, y, z)]++;
                }
            }
        }
    }

    /// <summary>Between the passes: lays the buckets out from the counts.</summary>
    public void Allocate()
    {
        int total = 0;
        for (int i = 0; i <= mask; i++)
        {
            bucketStart[i] = total;
            total += cursor[i];
            cursor[i] = bucketStart[i];
        }

        bucketStart[mask + 1] = total;
        if (items.Length < total)
        {
            items = new int[(int)BitOperations.RoundUpToPowerOf2((uint)total)];
        }
    }

    /// <summary>Second pass: places <paramref name="item"/> into every cell of <paramref name="range"/>, which must match its count.</summary>
    public void Insert(int item, in CellRange range)
    {
        for (int z = range.MinZ; z <= range.MaxZ; z++)
        {
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                for (int x = range.MinX; x <= range.MaxX; x++)
                {
                    items[cursor[Hash(x, y, z)]++] = item;
                }
            }
        }
    }

    /// <summary>The items placed in the bucket of cell (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>), in insertion order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<int> Bucket(int x, int y, int z)
    {
        int hash = Hash(x, y, z);
        int start = bucketStart[hash];
        return items.AsSpan(start, bucketStart[hash + 1] - start);
    }

    // The cell coordinate: the floor of value × inverse, clamped. Inside the clamp the floor is the truncation,
    // one less for a negative value with a fraction: no call to a floor routine where the processor has no
    // rounding instruction, and the same integer.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float value, float inverse)
    {
        float scaled = value * inverse;
        if (scaled > -MaxCoordinate && scaled < MaxCoordinate)
        {
            // In range, the processor's own conversion (no saturating fix-ups) gives the same integer.
            int truncated = float.ConvertToIntegerNative<int>(scaled);
            return scaled < truncated ? truncated - 1 : truncated;
        }

        return (int)Math.Clamp(MathF.Floor(scaled), -MaxCoordinate, MaxCoordinate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & mask;

    /// <summary>An inclusive block of cells.</summary>
    internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
    {
        /// <summary>Number of cells in the block.</summary>
        public long CellCount => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
    }
}
