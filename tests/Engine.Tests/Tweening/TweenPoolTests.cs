using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>With the capacity the content asks for reserved, tweens start and run without allocating, the first time too.</summary>
public class TweenPoolTests : TweenTestHost
{
    sealed class Cell
    {
        public float Value;
    }

    [Fact]
    public void The_first_tweens_after_the_reserve_allocate_nothing()
    {
        const int Count = 3000;
        var movers = new List<Engine.Scenes.Transform>();
        for (int i = 0; i < Count; i++) movers.Add(NewObject("mover" + i, new Vector3(i, 0, 0)));
        var cells = new Cell[Count];
        for (int i = 0; i < Count; i++) cells[i] = new Cell();
        Engine.SetCapacity(2 * Count + 16, 8);
        // the code paths run once on a handful, so only the pool is cold below
        Start(movers, cells, 4);
        Frames(2);
        Engine.KillAll();
        Frames(1);

        long allocated = Allocations.OnThisThread(() =>
        {
            Start(movers, cells, Count);
            Frames(3);
        });

        Assert.Equal(2 * Count, Engine.ActiveCount);
        Assert.Equal(0, allocated);
    }

    static void Start(List<Engine.Scenes.Transform> movers, Cell[] cells, int count)
    {
        for (int i = 0; i < count; i++)
        {
            movers[i].MoveTo(new Vector3(i, 5, 0), 2f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
            Tweens.To(cells[i], static c => c.Value, static (c, v) => c.Value = v, 1f, 3f).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
