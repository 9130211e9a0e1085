namespace Engine.Scenes;

/// <summary>
/// Components that receive one per-frame hook. Removal while iterating leaves a hole that is
/// compacted afterwards, so a hook may disable or destroy anything without breaking the pass.
/// </summary>
internal sealed class HookList
{
    Component?[] items = new Component?[16];
    int count;
    int iterating;
    bool holes;
    readonly Func<Component, int> getIndex;
    readonly Action<Component, int> setIndex;

    public HookList(Func<Component, int> getIndex, Action<Component, int> setIndex)
    {
        this.getIndex = getIndex;
        this.setIndex = setIndex;
    }

    public int Count => count;

    public void Add(Component c)
    {
        if (getIndex(c) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        setIndex(c, count);
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int i = getIndex(c);
        if (i < 0) return;
        setIndex(c, -1);
        if (iterating > 0)
        {
            items[i] = null;
            holes = true;
            return;
        }
        int last = --count;
        if (i != last)
        {
            var moved = items[last]!;
            items[i] = moved;
            setIndex(moved, i);
        }
        items[last] = null;
    }

    /// <summary>Runs <paramref name="call"/> on every member present when the pass began.</summary>
    public void ForEach(Action<Component> call)
    {
        iterating++;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is not null) call(c);
            }
        }
        finally
        {
            if (--iterating == 0 && holes) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            setIndex(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
