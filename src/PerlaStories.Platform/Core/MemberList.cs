namespace PerlaStories.Platform;

/// <summary>Something that knows its place in a <see cref="MemberList{T}"/>.</summary>
internal interface IListMember
{
    /// <summary>Index in the list, or -1 when not a member.</summary>
    int ListIndex { get; set; }
}

/// <summary>
/// An unordered list whose members know their index, so joining and leaving cost O(1): a member
/// leaves by the last one taking its place.
/// </summary>
internal sealed class MemberList<T>
    where T : class, IListMember
{
    /// <summary>The members, in no particular order.</summary>
    public List<T> Items { get; } = [];

    public int Count => Items.Count;

    public void Add(T member)
    {
        if (member.ListIndex < 0)
        {
            member.ListIndex = Items.Count;
            Items.Add(member);
        }
    }

    public void Remove(T member)
    {
        int index = member.ListIndex;
        if (index < 0)
        {
            return;
        }

        int last = Items.Count - 1;
        T moved = Items[last];
        Items[index] = moved;
        moved.ListIndex = index;
        Items.RemoveAt(last);
        member.ListIndex = -1;
    }

    public void Clear()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            Items[i].ListIndex = -1;
        }

        Items.Clear();
    }
}
