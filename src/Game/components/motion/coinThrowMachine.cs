using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.components.motion;

/// <summary>Flies a copy of <see cref="prefab"/> from every point but the last to <see cref="destination"/>.</summary>
public class coinThrowMachine : myTween
{
    public float duration = 1f;
    public Transform? destination;
    public List<Transform?> points = new();
    public SceneObject? prefab;

    /// <summary>The copies are not tracked, so calls never refuse; they stay under the destination.</summary>
    public void SpawnCoin()
    {
        const string op = "SpawnCoin";
        if (points.Count < 2) return;
        if (Missing(prefab, "prefab", op)) return;
        if (Require(destination, op) is not { } target) return;
        for (int i = 0; i < points.Count - 1; i++)
        {
            if (points[i].Alive() is not { } from)
            {
                ReportMissing(op, $"points[{i}]");
                continue;
            }
            var coin = SceneObject.Instantiate(prefab!, from.Position, Quaternion.Identity);
            coin.Transform.SetParent(target, true);
            Eased(coin.Transform.MoveTo(target.Position, duration));
        }
    }
}
