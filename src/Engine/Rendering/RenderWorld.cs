using Engine.Hosting;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// What the platform draws, per world: cameras, mesh batches (one per mesh and shared
/// material), lines, trails, 3D texts, particle systems and the editor overlay. Kept up to
/// date from the lifecycle's live and unlive events, never by scanning the scene. Before each
/// frame is drawn it moves the main camera after the winning virtual camera, advances
/// particles and trails, and gathers the editor overlay.
/// </summary>
public sealed class RenderWorld
{
    readonly World world;
    readonly List<Camera> cameras = new();
    readonly List<VirtualCamera> virtualCameras = new();
    readonly Dictionary<(Mesh, Material?), RenderBatch> batchMap = new();
    // batches emptied of late, kept a while: an object switched off and on again (a mallet's
    // swing on every hit) finds its batch again and makes no garbage; bounded, so old materials can still go
    readonly Dictionary<(Mesh, Material?), RenderBatch> spare = new();
    const int MaxSpare = 32;
    readonly List<RenderBatch> batches = new();
    readonly List<LineRenderer> lines = new();
    readonly List<TrailRenderer> trails = new();
    readonly List<TextMesh> texts = new();
    readonly List<ParticleSystem> particles = new();
    readonly VirtualCameraDirector director = new();
    int liveCounter;

    RenderWorld(World world)
    {
        this.world = world;
        world.Lifecycle.Follow(OnLive, OnUnlive);
    }

    public static RenderWorld Of(World world) => world.GetService(static w => new RenderWorld(w));

    public static RenderWorld Current => Of(World.Current);

    /// <summary>Hooks the per-frame work into the host's frame loop.</summary>
    public static void Install(GameHost host)
    {
        var rw = Of(host.World);
        host.AddSystem(FramePhase.PreRender, rw.PreRender);
    }

    /// <summary>Live cameras in the order they went live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;
    public IReadOnlyList<RenderBatch> Batches => batches;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    public IReadOnlyList<TextMesh> Texts => texts;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public EditorOverlay EditorOverlay { get; } = new();
    internal ParticleBuffers ParticleBuffers { get; } = new();
    public VirtualCamera? ActiveVirtualCamera => director.Active;

    /// <summary>What this world is drawn with: one per world, so one host's level never tints another's.</summary>
    public RenderSettings Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value), "a world is always drawn with some render settings");
    }

    RenderSettings settings = new();

    void OnLive(Component c)
    {
        if ((c.hooks & Hooks.EditorDraw) != 0) EditorOverlay.Add(c);
        switch (c)
        {
            case MeshRenderer r: AddToBatch(r); break;
            case Camera cam: cameras.Add(cam); break;
            case VirtualCamera v:
                v.liveOrder = ++liveCounter;
                virtualCameras.Add(v);
                break;
            case LineRenderer l: lines.Add(l); break;
            case TrailRenderer t: trails.Add(t); break;
            case TextMesh t: texts.Add(t); break;
            case ParticleSystem p: particles.Add(p); break;
        }
    }

    void OnUnlive(Component c)
    {
        if ((c.hooks & Hooks.EditorDraw) != 0) EditorOverlay.Remove(c);
        switch (c)
        {
            case MeshRenderer r: RemoveFromBatch(r); break;
            case Camera cam: cameras.Remove(cam); break;
            case VirtualCamera v: virtualCameras.Remove(v); break;
            case LineRenderer l: lines.Remove(l); break;
            case TrailRenderer t: trails.Remove(t); break;
            case TextMesh t: texts.Remove(t); break;
            case ParticleSystem p: particles.Remove(p); break;
        }
    }

    void AddToBatch(MeshRenderer r)
    {
        var key = (r.Mesh, r.SharedMaterial);
        if (!batchMap.TryGetValue(key, out var batch))
        {
            if (!spare.Remove(key, out batch)) batch = new RenderBatch(this, key.Item1, key.Item2);
            batchMap[key] = batch;
            batches.Add(batch);
        }
        batch.Add(r);
    }

    void RemoveFromBatch(MeshRenderer r)
    {
        var batch = r.batch;
        if (batch is null) return;
        batch.Remove(r);
        if (batch.Count > 0) return;
        // empty batches leave the drawn list; a few are kept for their renderers' return
        batchMap.Remove((batch.Mesh, batch.Material));
        batches.Remove(batch);
        if (spare.Count >= MaxSpare) spare.Clear();
        spare[(batch.Mesh, batch.Material)] = batch;
    }

    /// <summary>A live renderer whose mesh or shared material changed moves to its new batch.</summary>
    internal void Rebatch(MeshRenderer r)
    {
        RemoveFromBatch(r);
        AddToBatch(r);
    }

    /// <summary>The frame's work before drawing; exposed so tools can step a world without a host.</summary>
    public void PreRender()
    {
        var clock = world.Clock;
        director.Step(virtualCameras, MainCamera, clock.DeltaTime);
        // backwards: a system that switches its object off at its end leaves the list
        for (int i = particles.Count - 1; i >= 0; i--) particles[i].Simulate(clock.DeltaTime, clock.UnscaledDeltaTime);
        for (int i = 0; i < trails.Count; i++) trails[i].Step(clock.Time);
        EditorOverlay.Collect();
    }

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }
}
