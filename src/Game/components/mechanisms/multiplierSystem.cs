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
    /// <summary>Removed members are switched off and reused by later spawns instead of destroyed.</summary>
    public bool recycle;
    /// <summary>Optional 3D text that shows the crowd size beside the UI text, e.g. hovering over the crowd.</summary>
    public TextMesh? textMesh;

    static readonly WaitSeconds countStep = Wait.Seconds(0.001f);

    // members switched off for reuse, by template index, and the template each member came from
    readonly List<List<SceneObject>> pools = new();
    readonly Dictionary<SceneObject, int> templateOf = new();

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
    public void UpdateAddText(int num) => StartRoutine(CountUp(num));

    public void WaitAndSpawn(int num) => StartRoutine(SpawnMembers(num));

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

    // a member destroyed by something else is no member any more: drop it and show the new size
    protected override void OnLateUpdate()
    {
        for (int i = 0; i < Spawned.Count; i++)
        {
            if (Spawned[i].Alive() is not null) continue;
            DropMissing();
            Updatetext();
            return;
        }
    }

    IEnumerator SpawnMembers(int num)
    {
        UpdateAddText(num);
        for (int n = 0; n < num; n++)
        {
            if (Spawnable.Length == 0 || spawnPoints.Length == 0)
            {
                Log.Error($"WaitAndSpawn({num}): there are no {(Spawnable.Length == 0 ? "templates" : "spawn points")} to spawn from", this);
                yield break;
            }
            int template = GetRandomSpawneObj();
            if (Spawnable[template].Alive() is not { } original)
            {
                ReportMissing("WaitAndSpawn", $"Spawnable[{template}]");
                yield break;
            }
            Spawned.Add(Make(original, template, GetRandomSpawnPoint()));
        }
        yield return Wait.Seconds(0f);
    }

    IEnumerator CountUp(int num)
    {
        int i = Spawned.Count;
        int l = i + num;
        while (i <= l)
        {
            // members lost while the text counts up must not leave it showing too many
            ShowCount(System.Math.Min(i, Spawned.Count));
            yield return countStep;
            i++;
        }
    }

    SceneObject Make(SceneObject original, int template, Vector3 at)
    {
        var parent = spawnParent.Alive();
        var rotation = parent?.Rotation ?? Quaternion.Identity;
        if (recycle && Reuse(template) is { } reused)
        {
            if (reused.Transform.Parent != parent) reused.Transform.SetParent(parent, true);
            reused.Transform.SetPositionAndRotation(at, rotation);
            reused.SetActive(true);
            return reused;
        }
        var member = SceneObject.Instantiate(original, at, rotation, parent);
        if (recycle) templateOf[member] = template;
        return member;
    }

    SceneObject? Reuse(int template)
    {
        if (template >= pools.Count) return null;
        var pool = pools[template];
        while (pool.Count > 0)
        {
            var m = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (m.IsAlive) return m;
            templateOf.Remove(m);
        }
        return null;
    }

    void Retire(SceneObject? member)
    {
        if (member.Alive() is not { } m) return;
        if (recycle && templateOf.TryGetValue(m, out int template))
        {
            m.SetActive(false);
            while (pools.Count <= template) pools.Add(new List<SceneObject>());
            pools[template].Add(m);
            return;
        }
        SceneObject.Destroy(m);
    }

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
        {
            if (Spawned[i].Alive() is not null) continue;
            if (Spawned[i] is { } dead) templateOf.Remove(dead);
            Spawned.RemoveAt(i);
        }
    }

    void ShowCount(int n)
    {
        var s = IntTexts.Of(n);
        if (text.Alive() is { } ui) ui.Text = s;
        if (textMesh.Alive() is { } mesh) mesh.text = s;
    }
}
