/*
 * Gives the generator's gather step a result that stays equal while no class description changes
 * in content or order, so the last written source is reused.
 */
using System;
using System.Collections.Immutable;

namespace PerlaStories.Generators;

/// <summary>The descriptions of a project's behaviour classes, compared item by item (an array alone compares by reference).</summary>
internal sealed class ModelList : IEquatable<ModelList>
{
    public ModelList(ImmutableArray<ClassModel?> items) => Items = items;

    public ImmutableArray<ClassModel?> Items { get; }

    public bool Equals(ModelList? other)
    {
        if (other == null || other.Items.Length != Items.Length)
        {
            return false;
        }

        for (int i = 0; i < Items.Length; i++)
        {
            // The two-argument object.Equals accepts null entries, which Describe returns for
            // classes it leaves out.
            if (!Equals(Items[i], other.Items[i]))
            {
                return false;
            }
        }

        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as ModelList);

    public override int GetHashCode()
    {
        int hash = Items.Length;
        foreach (ClassModel? item in Items)
        {
            // A null item adds 0 but still multiplies: a list of one null gives 1 * 31 + 0 = 31.
            hash = unchecked((hash * 31) + (item?.GetHashCode() ?? 0));
        }

        return hash;
    }
}
