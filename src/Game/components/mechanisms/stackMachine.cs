using Engine.Scenes;
using Game.components.events;

namespace Game.components.mechanisms;

/// <summary>
/// An ordered list of stack places. Hands out free places one after another, and after every
/// frame shows the item visual (first child) of as many places as its limit counter says.
/// </summary>
public class stackMachine : Component
{
    /// <summary>The places in stacking order; each place's first child is its item visual.</summary>
    public List<Transform?> stacks = new();
    /// <summary>Which places have been handed out.</summary>
    [RuntimeOnly] public bool[] filled = Array.Empty<bool>();
    /// <summary>The next place to hand out.</summary>
    [RuntimeOnly] public int count;
    /// <summary>The counter whose value is the number of visible items.</summary>
    public countObj? limit;

    protected override void OnStart()
    {
        filled = new bool[stacks.Count];
        // each place takes the item that settles on it as a child
        foreach (var place in stacks) place.Alive()?.ReserveChildren(1);
    }

    /// <summary>The next free place, or none when all have been handed out.</summary>
    public Transform? GetStackPlace()
    {
        if (count >= stacks.Count) return null;
        // places added while playing get their entry here rather than failing
        if (filled.Length < stacks.Count) Array.Resize(ref filled, stacks.Count);
        filled[count] = true;
        return stacks[count++];
    }

    public void NegateFill()
    {
        Array.Clear(filled);
        count = 0;
    }

    public void AddToStackNew(Transform T)
    {
        if (T.Alive() is null || stacks.Contains(T)) return;
        stacks.Add(T);
    }

    public void AddFromTagMachine(tagHitMachine TM)
    {
        if (TM.Alive()?.theObjectHit.Alive() is { } hit) AddToStackNew(hit.Transform);
    }

    /// <summary>Removes every place; handed-out marks and the next place stay.</summary>
    public void EmptyStack() => stacks.Clear();

    public void DisableChilds()
    {
        for (int i = 0; i < stacks.Count; i++) Visual(i)?.SetActive(false);
    }

    // each visual goes straight to its final state, so a shown item isn't switched off and on
    // (with its disable and enable hooks) every frame; a limit above the places shows them all
    protected override void OnLateUpdate()
    {
        float shown = limit.Alive()?.counter ?? 0f;
        for (int i = 0; i < stacks.Count; i++) Visual(i)?.SetActive(i < shown);
    }

    SceneObject? Visual(int i)
    {
        var place = stacks[i].Alive();
        return place is { ChildCount: > 0 } ? place.GetChild(0).SceneObject : null;
    }
}
