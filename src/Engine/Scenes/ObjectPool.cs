using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// Copies of one template kept for reuse, so things that come and go by the hundred (crowd
/// members, hit puffs) cost no garbage once the pool is warm. <see cref="Take"/> wakes a parked
/// copy or makes a new one; <see cref="SceneObject.Release"/> parks a copy at the end of the
/// frame, switched off where it stands, instead of destroying it. A copy comes back as it was
/// left, so it suits templates whose enable hooks set up whatever play changes.
/// </summary>
public sealed class ObjectPool
{
    readonly World world;
    readonly List<SceneObject> parked = new();

    public ObjectPool(World world, SceneObject template)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public SceneObject Template { get; }

    /// <summary>Copies parked and ready (some may have been destroyed since; they are skipped).</summary>
    public int ParkedCount => parked.Count;

    /// <summary>Copies this pool has made, parked or out (less the destroyed ones it found).</summary>
    public int Made { get; private set; }

    /// <summary>Most copies the pool makes (0: no limit); once they are all out, <see cref="TryTake"/> finds none until one comes back.</summary>
    public int Capacity { get; set; }

    /// <summary>Raised when a copy comes back, after it was switched off.</summary>
    public event Action<SceneObject>? Parked;

    /// <summary>
    /// Makes parked copies under <paramref name="parent"/> until <paramref name="count"/> are
    /// parked, at most <paramref name="most"/> in this call; true when the reserve is full.
    /// Their hooks first run when they are taken.
    /// </summary>
    public bool Reserve(int count, Transform? parent = null, int most = int.MaxValue)
    {
        if (Capacity > 0) count = System.Math.Min(count, Capacity);
        for (int made = 0; parked.Count < count; made++)
        {
            if (Capacity > 0 && Made >= Capacity) return true;
            if (made >= most) return false;
            SceneObject copy;
            using (world.Lifecycle.BeginBuild())
            {
                copy = Make(parent, Vector3.Zero, Quaternion.Identity);
                copy.SetActive(false);
            }
            copy.parked = true;
            parked.Add(copy);
        }
        return true;
    }

    /// <summary>A parked copy (or a new one) placed at the given world pose under <paramref name="parent"/>, switched on.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TryTake(position, rotation, parent, out var copy) ? copy
            : throw new InvalidOperationException($"all {Capacity} copies of '{Template.Name}' are out");

    /// <summary>As <see cref="Take"/>, but false when every copy the <see cref="Capacity"/> allows is out.</summary>
    public bool TryTake(Vector3 position, Quaternion rotation, Transform? parent, out SceneObject copy)
    {
        while (parked.Count > 0)
        {
            copy = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            copy.parked = false;
            if (!copy.IsAlive)
            {
                Made--;
                continue;
            }
            copy.poolLife++;
            if (copy.Transform.Parent != parent) copy.Transform.SetParent(parent, false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            return true;
        }
        if (Capacity > 0 && Made >= Capacity)
        {
            copy = null!;
            return false;
        }
        copy = Make(parent, position, rotation);
        copy.SetActive(true);
        return true;
    }

    SceneObject Make(Transform? parent, Vector3 position, Quaternion rotation)
    {
        var copy = SceneObject.Instantiate(Template, position, rotation, parent);
        copy.pool = this;
        Made++;
        return copy;
    }

    internal void Park(SceneObject copy)
    {
        copy.SetActive(false);
        // a disable hook may have destroyed it or taken it out again
        if (!copy.IsAlive || copy.ActiveSelf) return;
        copy.parked = true;
        parked.Add(copy);
        Subscribers.Notify(Parked, copy, copy, nameof(Parked));
    }
}
