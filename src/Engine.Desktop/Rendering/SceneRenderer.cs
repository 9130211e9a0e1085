/*
 * Runs one frame of the 3D world: Draw saves the batch matrices, sorts the cameras, hands them one
 * by one to DrawCamera and resets GL state for whatever is drawn next. DrawCamera fits the shadow
 * map, collects the meshes into the shared pass, then uses that one collection for the depth,
 * opaque and transparent draws. The pass, shadow map and drawers are reused from camera to camera,
 * so one camera must be finished before the next begins.
 */
using System.Numerics;
using Engine.Desktop.Text;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of every live camera, lowest depth first: clear or sky, the sun's
/// shadow map, opaque meshes, ribbons, transparent meshes far to near, 3D texts, particles
/// and, when shown, the editor overlay.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly GpuMeshCache meshes = new();
    readonly MeshPass pass;
    readonly LitShading shading;
    readonly ShadowMap? shadowMap;
    readonly StripDrawer strips = new();
    readonly ParticleDrawer particles;
    readonly WorldTextDrawer texts;
    readonly List<Camera> order = new();

    public SceneRenderer(TextureCache textures, FontSet fonts, DesktopOptions options)
    {
        pass = new MeshPass(meshes, textures);
        shading = new LitShading();
        // Stays null when shadows are switched off, which DrawCamera takes as no shadows; a
        // requested size of 100 becomes 256 and 8192 becomes 4096.
        if (options.Shadows) shadowMap = new ShadowMap(System.Math.Clamp(options.ShadowMapSize, 256, 4096));
        particles = new ParticleDrawer(textures);
        texts = new WorldTextDrawer(fonts);
    }

    /// <summary>Copies drawn last frame (meshes and particles).</summary>
    public int InstancesDrawn { get; private set; }
    /// <summary>
    /// Counted apart from InstancesDrawn, which adds up only the mesh pass. Both sum over cameras,
    /// so 100 particles in view of two cameras count as 200.
    /// </summary>
    public int ParticlesDrawn { get; private set; }

    public void Draw(RenderWorld world, Vector2 shake, int screenWidth, int screenHeight)
    {
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Immediate.Flush();

        InstancesDrawn = 0;
        ParticlesDrawn = 0;
        SortCameras(world.Cameras);
        if (order.Count == 0)
        {
            // nothing looks at the world: black, as on a phone
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        var settings = world.Settings;
        for (int i = 0; i < order.Count; i++)
        {
            var view = ViewState.Of(order[i], shake);
            if (view.Pixels.Width < 1f || view.Pixels.Height < 1f) continue;
            DrawCamera(world, view, settings);
        }

        meshes.EndFrame();
        // Anything still batched belongs to the last camera and must be drawn before its viewport
        // and matrices are replaced.
        Immediate.Flush();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
    }

    void SortCameras(IReadOnlyList<Camera> cameras)
    {
        order.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = order.Count;
            order.Add(c);
            // Insertion sort into the reused list. The strict comparison keeps cameras of equal
            // depth in their given order: depths 1, 0, 1 become 0, first 1, second 1.
            while (at > 0 && order[at - 1].depth > c.depth)
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = c;
        }
    }

    void DrawCamera(RenderWorld world, in ViewState view, RenderSettings settings)
    {
        bool shadows = shadowMap is { Ready: true } && settings.shadows;
        // the light's box first: it decides which casters are worth collecting
        if (shadows) shadowMap!.Fit(view.Camera, settings.sunDirection);
        pass.Collect(world, view, shadows ? shadowMap : null);
        if (shadows) shading.DrawDepth(pass, shadowMap!);

        // Has to follow the depth pass: ShadowMap.Begin sets the viewport to the map's size and
        // End does not put it back.
        view.ApplyViewport();
        Clear(view, settings);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        shading.Begin(view, settings, shadows ? shadowMap : null);
        shading.DrawOpaque(pass);
        shading.End();

        // SkyPainter leaves identity matrices in the batch, so the camera's own must be loaded
        // before ribbons given in world space are drawn.
        view.ApplyToBatch();
        strips.Draw(view, world);

        shading.Begin(view, settings, shadows ? shadowMap : null);
        shading.DrawTransparent(pass);
        shading.End();

        view.ApplyToBatch();
        texts.Draw(view, world);
        particles.Draw(view, world);
        OverlayDrawer.Draw(world.EditorOverlay);
        Immediate.Flush();

        InstancesDrawn += pass.InstanceCount;
        ParticlesDrawn += particles.Drawn;
    }

    static void Clear(in ViewState view, RenderSettings settings)
    {
        var cam = view.Camera;
        // A flag without a case here clears nothing, so colour and depth from earlier drawing
        // remain.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers();
                SkyPainter.Paint(view, settings);
                break;
            case CameraClearFlags.SolidColor:
                var c = cam.backgroundColor;
                Rlgl.ClearColor(Immediate.ToByte(c.R), Immediate.ToByte(c.G), Immediate.ToByte(c.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // keep the colour of the cameras before: clear through a closed colour mask
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        pass.Stream.Dispose();
        shading.Dispose();
        shadowMap?.Dispose();
        particles.Dispose();
    }
}
