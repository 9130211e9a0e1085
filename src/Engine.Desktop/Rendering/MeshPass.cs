using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Gathers the frame's mesh copies into instanced draws: opaque copies grouped by mesh and
/// texture (colours travel per copy, so many materials share one draw), shadow casters the
/// same way, and transparent copies one by one, far to near, merged where neighbours match.
/// Copies small on screen draw their mesh's coarser forms, small copies of a mesh drawn
/// many times over (a crowd) lay blob shadows instead of casting in the shadow pass, and very
/// big copies (the ground) are drawn last, behind what stands on them (<see cref="DetailPolicy"/>).
/// </summary>
internal sealed class MeshPass
{
    sealed class Group
    {
        public readonly EngineMesh Mesh;
        public readonly Texture? Texture;
        public GpuMesh? Gpu;
        public uint TextureId;
        public InstanceData[] Items = new InstanceData[16];
        public float[] Depths = new float[16];
        public int Count;
        public InstanceData[] Casters = new InstanceData[16];
        public int CasterCount;
        public int LastUsed;
        /// <summary>A lowest-detail form: lit per corner, which is all a few pixels show.</summary>
        public bool VertexLit;

        public Group(EngineMesh mesh, Texture? texture)
        {
            Mesh = mesh;
            Texture = texture;
        }
    }

    struct Transparent
    {
        public int Order;
        public float Depth;
        public Group Group;
        public SurfaceMode Surface;
        public InstanceData Data;
    }

    /// <summary>One instanced call: a range of the stream.</summary>
    internal struct Draw
    {
        public GpuMesh Gpu;
        public uint TextureId;
        public int First;
        public int Count;
        public SurfaceMode Surface;
        public bool VertexLit;
    }

    // the sort depth of copies drawn after everything else
    const float LastDepth = float.MaxValue;

    static readonly Comparison<Transparent> backToFront = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth);

    readonly GpuMeshCache meshes;
    readonly TextureCache textures;
    readonly Dictionary<(EngineMesh, Texture?), Group> groupMap = new();
    readonly List<Group> groups = new();
    readonly List<Transparent> transparent = new();
    readonly List<Draw> opaqueDraws = new();
    readonly List<Draw> lateDraws = new();
    readonly List<Draw> casterDraws = new();
    readonly List<Draw> transparentDraws = new();
    int frame;

    public MeshPass(GpuMeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
    }

    public InstanceStream Stream { get; } = new();
    public IReadOnlyList<Draw> Opaque => opaqueDraws;
    public IReadOnlyList<Draw> Casters => casterDraws;
    public IReadOnlyList<Draw> TransparentDraws => transparentDraws;
    public int InstanceCount { get; private set; }

    /// <summary>
    /// Collects what <paramref name="view"/> sees and, when <paramref name="shadowMap"/> is given
    /// (fitted to this view), what casts into it; then uploads it.
    /// </summary>
    public void Collect(RenderWorld world, in ViewState view, ShadowMap? shadowMap)
    {
        bool shadows = shadowMap is not null;
        var seen = new Frustum(view.ViewProjection);
        var lit = shadows ? new Frustum(shadowMap!.ViewProjection) : default;
        float texelsPerUnit = shadows ? shadowMap!.TexelsPerUnit : 0f;
        frame++;
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].Count = 0;
            groups[i].CasterCount = 0;
        }
        transparent.Clear();
        InstanceCount = 0;
        var mask = view.Camera.cullingMask;

        var batches = world.Batches;
        float viewHeight = view.Pixels.Height;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var material = batch.Material;
            var group = GroupFor(batch.Mesh, material?.MainTexture);
            if (group.Gpu is null) continue;
            var lowGroup = DetailGroup(batch.Mesh, DetailLevel.Low, material?.MainTexture, group);
            var lowestGroup = DetailGroup(batch.Mesh, DetailLevel.Lowest, material?.MainTexture, lowGroup);
            bool transparent = material is { IsTransparent: true };
            var renderers = batch.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                bool visible = mask.Contains(r.SceneObject.Layer);
                bool casts = shadows && r.castShadows && !transparent;
                if (!visible && !casts) continue;
                var model = r.DrawMatrix;
                float radius = DetailPolicy.WorldRadius(batch.Mesh, model);
                var center = Vector3.Transform(batch.Mesh.Bounds.Center, model);
                // what the camera cannot see, and what throws no shadow into the light's box, is left out
                visible = visible && seen.Intersects(center, radius);
                float depth = view.DistanceTo(model.Translation);
                bool blob = casts && DetailPolicy.HasBlobShadow(batch.Count, radius);
                casts = casts && !blob && lit.Intersects(center, radius);
                if (!visible && !casts && !blob) continue;
                var data = Instance(model, material, Color.White, r.receiveShadows && !blob);
                if (blob) Blob(r, batch.Mesh, model, radius, depth, seen);
                else if (casts) AddCaster(Form(DetailPolicy.LevelFor(2f * radius * texelsPerUnit), group, lowGroup, lowestGroup), data);
                if (!visible) continue;
                var drawn = Form(DetailPolicy.LevelFor(DetailPolicy.ScreenPixels(radius, depth, view.Projection, viewHeight)), group, lowGroup, lowestGroup);
                if (transparent) AddTransparent(drawn, data, material!.surface, r.sortingOrder, depth);
                else Add(drawn, data, DetailPolicy.DrawsLast(radius) ? LastDepth : depth);
            }
        }

        var systems = world.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.renderMode != ParticleRenderMode.Mesh || ps.ParticleCount == 0 || !mask.Contains(ps.SceneObject.Layer)) continue;
            var material = ps.material;
            var group = GroupFor(EngineMesh.Of(ps.meshShape), material?.MainTexture);
            if (group.Gpu is null) continue;
            foreach (ref readonly var p in ps.Particles)
            {
                var m = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateRotationZ(p.rotation * Rotations.Deg2Rad) * Matrix4x4.CreateTranslation(p.position);
                var data = Instance(m, material, p.color, true);
                if (material is { IsTransparent: true })
                    AddTransparent(group, data, material.surface, 0, view.DistanceTo(p.position));
                else Add(group, data, view.DistanceTo(p.position));
            }
        }

        Build();
        DropIdleGroups();
    }

    // a dark disc on the ground under a small repeated copy: its parent stands on the ground
    // (a crowd member under its body and head); parts that float above that get none
    void Blob(MeshRenderer r, EngineMesh mesh, in Matrix4x4 model, float radius, float depth, in Frustum seen)
    {
        var at = model.Translation;
        float ground = r.Transform.Parent?.Position.Y ?? at.Y - radius;
        if (at.Y - radius > ground + radius) return;
        float width = 2f * DetailPolicy.Footprint(mesh, model) * DetailPolicy.BlobWidth;
        if (!seen.Intersects(new Vector3(at.X, ground, at.Z), 0.5f * width)) return;
        var blob = GroupFor(PrimitiveMeshes.Blob, null);
        if (blob.Gpu is null) return;
        // unlit and small: the per-corner program draws it the same for less
        blob.VertexLit = true;
        var m = Matrix4x4.CreateScale(width, 1f, width) * Matrix4x4.CreateTranslation(at.X, ground + 0.015f, at.Z);
        AddTransparent(blob, Instance(m, DetailPolicy.BlobMaterial, Color.White, false), SurfaceMode.Transparent, -1, depth);
    }

    static Group Form(DetailLevel level, Group full, Group low, Group lowest) => level switch
    {
        DetailLevel.Lowest => lowest,
        DetailLevel.Low => low,
        _ => full,
    };

    // the group of a mesh's coarser form, or the finer one's when the mesh has no such form or it is not on the GPU yet
    Group DetailGroup(EngineMesh mesh, DetailLevel level, Texture? texture, Group finer)
    {
        var form = mesh.AtDetail(level);
        if (form == finer.Mesh) return finer;
        var g = GroupFor(form, texture);
        g.VertexLit = level == DetailLevel.Lowest;
        return g.Gpu is null ? finer : g;
    }

    Group GroupFor(EngineMesh mesh, Texture? texture)
    {
        if (!groupMap.TryGetValue((mesh, texture), out var g))
        {
            g = new Group(mesh, texture);
            groupMap[(mesh, texture)] = g;
            groups.Add(g);
        }
        g.LastUsed = frame;
        g.Gpu = meshes.Get(mesh);
        g.TextureId = textures.IdOf(texture);
        return g;
    }

    static InstanceData Instance(in Matrix4x4 model, Material? material, Color tint, bool receive)
    {
        var color = (material?.color ?? Color.White) * tint;
        var scale = material?.MainTextureScale ?? Vector2.One;
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        return new InstanceData
        {
            Model = model,
            Color = color.ToVector4(),
            UvTransform = new Vector4(scale, offset.X, offset.Y),
            Flags = new Vector4(receive ? 1f : 0f, material is null || material.lit ? 1f : 0f, 0f, 0f),
        };
    }

    static void Add(Group g, in InstanceData d, float depth)
    {
        if (g.Count == g.Items.Length)
        {
            Array.Resize(ref g.Items, g.Items.Length * 2);
            Array.Resize(ref g.Depths, g.Items.Length);
        }
        g.Depths[g.Count] = depth;
        g.Items[g.Count++] = d;
    }

    static void AddCaster(Group g, in InstanceData d)
    {
        if (g.CasterCount == g.Casters.Length) Array.Resize(ref g.Casters, g.Casters.Length * 2);
        g.Casters[g.CasterCount++] = d;
    }

    void AddTransparent(Group g, in InstanceData d, SurfaceMode surface, int order, float depth) =>
        transparent.Add(new Transparent { Group = g, Data = d, Surface = surface, Order = order, Depth = depth });

    void Build()
    {
        var stream = Stream;
        stream.Clear();
        opaqueDraws.Clear();
        lateDraws.Clear();
        casterDraws.Clear();
        transparentDraws.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Gpu is null) continue;
            if (g.Count > 0)
            {
                // near copies first: the depth test then skips shading what they hide
                if (g.Count > 1) Array.Sort(g.Depths, g.Items, 0, g.Count);
                int first = stream.Count;
                for (int k = 0; k < g.Count; k++) stream.Add() = g.Items[k];
                // the ground and its like sort to the end and are drawn after every other group
                int late = g.Count;
                while (late > 0 && g.Depths[late - 1] == LastDepth) late--;
                if (late > 0) opaqueDraws.Add(new Draw { Gpu = g.Gpu, TextureId = g.TextureId, First = first, Count = late, VertexLit = g.VertexLit });
                if (late < g.Count) lateDraws.Add(new Draw { Gpu = g.Gpu, TextureId = g.TextureId, First = first + late, Count = g.Count - late, VertexLit = g.VertexLit });
            }
            if (g.CasterCount > 0)
            {
                int first = stream.Count;
                for (int k = 0; k < g.CasterCount; k++) stream.Add() = g.Casters[k];
                casterDraws.Add(new Draw { Gpu = g.Gpu, TextureId = g.TextureId, First = first, Count = g.CasterCount });
            }
            InstanceCount += g.Count;
        }

        for (int i = 0; i < lateDraws.Count; i++) opaqueDraws.Add(lateDraws[i]);
        transparent.Sort(backToFront);
        for (int i = 0; i < transparent.Count; i++)
        {
            var t = transparent[i];
            int at = stream.Count;
            stream.Add() = t.Data;
            int last = transparentDraws.Count - 1;
            if (last >= 0 && transparentDraws[last].Gpu == t.Group.Gpu && transparentDraws[last].TextureId == t.Group.TextureId
                && transparentDraws[last].Surface == t.Surface && transparentDraws[last].First + transparentDraws[last].Count == at)
            {
                var d = transparentDraws[last];
                d.Count++;
                transparentDraws[last] = d;
            }
            else transparentDraws.Add(new Draw { Gpu = t.Group.Gpu!, TextureId = t.Group.TextureId, First = at, Count = 1, Surface = t.Surface, VertexLit = t.Group.VertexLit });
        }
        InstanceCount += transparent.Count;
        stream.Upload();
    }

    void DropIdleGroups()
    {
        if (frame % 300 != 0) return;
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (frame - g.LastUsed < 300) continue;
            groupMap.Remove((g.Mesh, g.Texture));
            groups.RemoveAt(i);
        }
    }
}
