using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;

namespace Game.components.mechanisms;

/// <summary>
/// A crowd that gates grow and obstacles shrink: multiply and plus operations spawn members
/// from templates at random spawn points, removals take random (or given) members away, and
/// the crowd size counts up in a text one number per frame.
/// </summary>
public class multiplierSystem : Component
{
    public SceneObject?[] Spawnable = Array.Empty<SceneObject?>();
    public Transform?[] spawnPoints = Array.Empty<Transform?>();
    public UiText? text;
    /// <summary>The members, oldest first; the crowd size is its length.</summary>
    public List<SceneObject?> Spawned = new();
    public VirtualCamera? Cam;
    [RuntimeOnly] public SceneObject? firstBall;

    /// <summary>
    /// Optional: new members become its children and face its way, so the crowd moves and turns
    /// with it (none: scene roots facing the world's forward). Every active child counts as a
    /// member for child counters and a crowdFormation, so keep labels and colliders elsewhere.
    /// </summary>
    public Transform? spawnParent;
    /// <summary>
    /// Members come from a pool per template: removed ones (by a gate, an obstacle's
    /// DestroyHitObj) are switched off and reused by later spawns instead of destroyed.
    /// </summary>
    public bool recycle;
    /// <summary>
    /// With <see cref="recycle"/>: members of each template made up front, switched off, a few a
    /// frame while the level waits to start, so a crowd up to this size spawns without making any.
    /// </summary>
    public int reserve;
    /// <summary>Optional 3D text that shows the crowd size beside the UI text, e.g. hovering over the crowd.</summary>
    public TextMesh? textMesh;

    const float CountStep = 0.001f;
    const int ReservePerFrame = 12;

    ObjectPool?[] pools = Array.Empty<ObjectPool?>();
    Action<SceneObject>? onParked;
    // members went back to a pool since the count was last shown
    bool parkedSince;

    // a count-up under way: the number shown, the last to show, when it began and the time since its last step
    struct CountUpState
    {
        public int shown, last, frame;
        public float waited;
    }

    readonly List<CountUpState> counting = new();

    /// <summary>Grows a crowd of n by n × (count − 1) + 1 members (one on an empty crowd).</summary>
    public void MultiplyObjects(int count)
    {
        DropMissing();
        WaitAndSpawn(Spawned.Count * (count - 1) + 1);
    }

    public void PlusObjects(int count) => WaitAndSpawn(count);

    public void ActivateObjects(int num) => WaitAndSpawn(num);

    public Vector3 GetRandomSpawnPoint()
    {
        var point = spawnPoints[Rng.Range(0, spawnPoints.Length)]
            ?? throw new InvalidOperationException("a spawn point is missing");
        return point.Position;
    }

    /// <summary>A random member index that never picks the newest member while two or more remain.</summary>
    public int GetRandomSpawned() => Rng.Range(0, Spawned.Count - 1);

    /// <summary>A random template index; the last template is never picked while there are two or more.</summary>
    public int GetRandomSpawneObj() => Rng.Range(0, Spawnable.Length - 1);

    /// <summary>Takes <paramref name="num"/> random members away.</summary>
    public void DeActivateObjects(int num)
    {
        DropMissing();
        for (int n = 0; n < num; n++)
        {
            if (Spawned.Count == 0)
            {
                Log.Error($"DeActivateObjects({num}): no member left to remove after {n}", this);
                return;
            }
            int index = GetRandomSpawned();
            var member = Spawned[index];
            Spawned.RemoveAt(index);
            Retire(member);
            Updatetext();
        }
    }

    /// <summary>Takes away the member that is <paramref name="g"/> or holds it (an obstacle's contact).</summary>
    public void RemoveMember(SceneObject g)
    {
        int index = IndexOfMember(g);
        if (index < 0) return;
        var member = Spawned[index];
        Spawned.RemoveAt(index);
        Retire(member);
        DropMissing();
        Updatetext();
    }

    /// <summary>Takes away the member that a tag hit machine last touched.</summary>
    public void RemoveMember(tagHitMachine T)
    {
        if (T.Alive()?.theObjectHit.Alive() is { } hit) RemoveMember(hit);
    }

    public void Updatetext() => ShowCount(Spawned.Count);

    /// <summary>Counts the text up from the crowd size now to that size plus <paramref name="num"/>, one number per frame.</summary>
    public void UpdateAddText(int num)
    {
        int from = Spawned.Count, to = from + num;
        if (from > to) return;
        ShowCount(from);
        counting.Add(new CountUpState { shown = from, last = to, frame = Time.FrameCount });
    }

    /// <summary>Spawns <paramref name="num"/> members at once and counts the text up to the new size.</summary>
    public void WaitAndSpawn(int num)
    {
        UpdateAddText(num);
        for (int n = 0; n < num; n++)
        {
            if (Spawnable.Length == 0 || spawnPoints.Length == 0)
            {
                Log.Error($"WaitAndSpawn({num}): there are no {(Spawnable.Length == 0 ? "templates" : "spawn points")} to spawn from", this);
                return;
            }
            int template = GetRandomSpawneObj();
            if (Spawnable[template].Alive() is not { } original)
            {
                ReportMissing("WaitAndSpawn", $"Spawnable[{template}]");
                return;
            }
            Spawned.Add(Make(original, template, GetRandomSpawnPoint()));
        }
    }

    /// <summary>Points the virtual camera's follow and look-at targets at the newest member.</summary>
    public void AssignCamera()
    {
        DropMissing();
        if (Spawned.Count == 0)
        {
            Log.Error("AssignCamera: the crowd is empty", this);
            return;
        }
        firstBall = Spawned[^1];
        if (Require(Cam, nameof(AssignCamera)) is not { } cam) return;
        cam.Follow = firstBall!.Transform;
        cam.LookAt = firstBall.Transform;
    }

    protected override void OnStart()
    {
        if (!recycle || reserve <= 0) return;
        // the members list has room for the reserve too, so the drops of play never grow it
        Spawned.EnsureCapacity(reserve);
        StartRoutine(ReserveMembers());
    }

    protected override void OnLateUpdate()
    {
        if (counting.Count > 0) StepCounts();
        // a member destroyed or parked by something else is no member any more: show the new size
        bool dropped = parkedSince;
        parkedSince = false;
        for (int i = 0; i < Spawned.Count && !dropped; i++) dropped = Gone(Spawned[i]);
        if (!dropped) return;
        DropMissing();
        Updatetext();
    }

    // one number per step of the count-ups under way; the last one's write wins
    void StepCounts()
    {
        int frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        for (int k = 0; k < counting.Count;)
        {
            var c = counting[k];
            if (c.frame != frame) c.waited += dt;
            if (c.frame == frame || c.waited < CountStep)
            {
                counting[k++] = c;
                continue;
            }
            c.waited = 0f;
            if (++c.shown > c.last)
            {
                counting.RemoveAt(k);
                continue;
            }
            // members lost while the text counts up must not leave it showing too many
            ShowCount(System.Math.Min(c.shown, Spawned.Count));
            counting[k++] = c;
        }
    }

    IEnumerator ReserveMembers()
    {
        for (int t = 0; t < Spawnable.Length; t++)
        {
            if (Spawnable[t].Alive() is not { } original) continue;
            while (!PoolOf(t, original).Reserve(reserve, spawnParent.Alive(), ReservePerFrame)) yield return Wait.Frame;
        }
    }

    SceneObject Make(SceneObject original, int template, Vector3 at)
    {
        var parent = spawnParent.Alive();
        var rotation = parent?.Rotation ?? Quaternion.Identity;
        if (recycle) return PoolOf(template, original).Take(at, rotation, parent);
        return SceneObject.Instantiate(original, at, rotation, parent);
    }

    ObjectPool PoolOf(int template, SceneObject original)
    {
        if (pools.Length < Spawnable.Length) Array.Resize(ref pools, Spawnable.Length);
        if (pools[template] is { } pool && pool.Template == original) return pool;
        pool = new ObjectPool(SceneObject.World, original);
        pool.Parked += onParked ??= OnParked;
        return pools[template] = pool;
    }

    void OnParked(SceneObject member)
    {
        int index = Spawned.IndexOf(member);
        if (index < 0) return;
        Spawned.RemoveAt(index);
        parkedSince = true;
    }

    // a pooled member goes back to its pool at the end of the frame, any other is destroyed
    static void Retire(SceneObject? member) => SceneObject.Release(member.Alive());

    static bool Gone(SceneObject? member) => member.Alive() is not { IsParked: false };

    int IndexOfMember(SceneObject? g)
    {
        // the contact may be a part of a member rather than the member itself
        for (var t = g.Alive()?.Transform; t is not null; t = t.Parent)
        {
            int index = Spawned.IndexOf(t.SceneObject);
            if (index >= 0) return index;
        }
        return -1;
    }

    void DropMissing()
    {
        for (int i = Spawned.Count - 1; i >= 0; i--)
            if (Gone(Spawned[i])) Spawned.RemoveAt(i);
    }

    void ShowCount(int n)
    {
        var s = IntTexts.Of(n);
        if (text.Alive() is { } ui) ui.Text = s;
        if (textMesh.Alive() is { } mesh) mesh.text = s;
    }
}
