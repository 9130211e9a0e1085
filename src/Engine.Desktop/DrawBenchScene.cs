/*
 * Fills a scene with a repeatable load for measuring drawing. Build creates the camera, ground,
 * cube grid and effects, then calls BuildUi for the canvas; Shape and Element are the helpers that
 * make one mesh object or one UI element. Nothing is returned, as the work lies in the scene
 * objects created. Only the cube count varies, while Spin and Orbit keep things moving once the
 * scene runs.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The heavy scene the draw benchmark measures: a field of lit cubes in a few materials, some
/// rounder shapes, a particle fountain, a trail, a line, a 3D label and a UI layer with panels,
/// texts, a radial fill and a button.
/// </summary>
internal static class DrawBenchScene
{
    /// <summary>Turns its object: the cubes move, so nothing is cached between frames.</summary>
    sealed class Spin : Component
    {
        public float degreesPerSecond = 45f;
        /// <summary>
        /// Scaled by the frame time, so the turning speed does not depend on the frame rate.
        /// </summary>
        protected internal override void OnUpdate() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Engine.Timing.Time.DeltaTime, 0f));
    }

    /// <summary>Runs its object round a circle, for the trail.</summary>
    sealed class Orbit : Component
    {
        public float radius = 4f;
        float angle;
        protected internal override void OnUpdate()
        {
            // Two radians a second, so a lap takes about 3.14 s. The position is computed afresh
            // from the angle, replacing any set elsewhere: angle 0 with radius 4 gives (4, 1.5,
            // 8).
            angle += Engine.Timing.Time.DeltaTime * 2f;
            Transform.Position = new Vector3(MathF.Cos(angle) * radius, 1.5f, 8f + MathF.Sin(angle) * radius);
        }
    }

    public static void Build(int cubes)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 200f;
        cam.Transform.Position = new Vector3(0f, 14f, -14f);
        cam.Transform.Rotation = Rotations.Euler(38f, 0f, 0f);

        var ground = Shape("Ground", PrimitiveType.Plane, new Material(new Color(0.42f, 0.7f, 0.45f)));
        ground.Transform.LocalScale = new Vector3(8f, 1f, 8f);
        ground.Transform.Position = new Vector3(0f, 0f, 12f);

        var palette = new[]
        {
            new Material(new Color(0.95f, 0.45f, 0.35f)), new Material(new Color(0.35f, 0.6f, 0.95f)),
            new Material(new Color(0.98f, 0.8f, 0.3f)), new Material(new Color(0.6f, 0.45f, 0.9f)),
            new Material(new Color(0.95f, 0.95f, 0.95f)),
        };
        // The smallest square grid that holds the cubes: 1000 has a root of about 31.6, so 32
        // columns, and the last cube (999) lands at x 7, z 31. With 0 cubes the loop never runs,
        // so the division by side is not reached.
        int side = (int)MathF.Ceiling(MathF.Sqrt(cubes));
        float spacing = 1.25f;
        for (int i = 0; i < cubes; i++)
        {
            int x = i % side, z = i / side;
            // Cubes share the five palette materials instead of each getting its own.
            var cube = Shape("Cube " + i, PrimitiveType.Cube, palette[i % palette.Length]);
            // Columns are centred on x = 0: 32 of them run from -20 to 18.75. Rows start at z = 0
            // and go away from the camera, and heights cycle through 0.5, 0.75 and 1.
            cube.Transform.Position = new Vector3((x - side * 0.5f) * spacing, 0.5f + (i % 3) * 0.25f, z * spacing);
            cube.Transform.LocalScale = new Vector3(0.8f);
            // Speeds cycle through 20 to 80 degrees a second in steps of 10; cube 13 gets 20 + 6 *
            // 10 = 80.
            cube.AddComponent<Spin>().degreesPerSecond = 20f + i % 7 * 10f;
        }

        var glass = new Material(new Color(0.4f, 0.85f, 1f, 0.45f), SurfaceMode.Transparent);
        for (int i = 0; i < 6; i++)
        {
            // Balls 0 to 2 are opaque and 3 to 5 are glass, so spheres and capsules are both drawn
            // with each kind of surface.
            var s = Shape("Ball " + i, i % 2 == 0 ? PrimitiveType.Sphere : PrimitiveType.Capsule, i < 3 ? palette[i] : glass);
            s.Transform.Position = new Vector3(-5f + i * 2f, 2.5f, 2f);
            s.Transform.LocalScale = new Vector3(1.4f);
        }

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(0f, 1f, 6f);
        // Positive pitch tips the camera down, so -90 points the fountain's forward axis straight
        // up.
        fountain.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new FloatRange(1.2f, 2f);
        ps.main.startSpeed = new FloatRange(5f, 8f);
        ps.main.startSize = new FloatRange(0.25f, 0.5f);
        ps.main.gravityModifier = 1f;
        ps.main.startColor = new ColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.4f, 0.6f));
        // Enough for the longest lifetime: 300 a second for 2 s is 600 particles.
        ps.main.maxParticles = 600;
        ps.emission.rateOverTime = 300f;
        ps.colorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));

        var runner = Shape("Runner", PrimitiveType.Sphere, palette[2]);
        // No position is set here because Orbit writes it on each update.
        runner.Transform.LocalScale = new Vector3(0.6f);
        runner.AddComponent<Orbit>();
        var trail = runner.AddComponent<TrailRenderer>();
        trail.startWidth = 0.5f;
        trail.startColor = new Color(1f, 0.9f, 0.4f);
        trail.endColor = new Color(1f, 0.5f, 0.2f, 0f);

        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-8f, 0.1f, 0f), new Vector3(-4f, 0.1f, 4f), new Vector3(0f, 0.1f, 2f), new Vector3(4f, 0.1f, 6f), new Vector3(8f, 0.1f, 3f) });
        line.startWidth = line.endWidth = 0.25f;
        line.startColor = new Color(1f, 1f, 1f);
        line.endColor = new Color(0.3f, 0.6f, 1f);

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(0f, 5f, 10f);
        var text = label.AddComponent<TextMesh>();
        // Fixed text: it does not follow the cubes argument.
        text.text = "<color=#FFD24A>1,000</color> cubes";
        text.characterSize = 0.25f;
        text.fontSize = 40;

        BuildUi();
    }

    static SceneObject Shape(string name, PrimitiveType type, Material material)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.SharedMaterial = material;
        return o;
    }

    static void BuildUi()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);

        // Anchored across the whole top edge, so the size's -60 is taken off the canvas width,
        // leaving 30 units free on each side.
        var top = Element<Image>(canvasObject, "Top Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(-60f, 150f));
        top.Color = new Color(1f, 1f, 1f, 0.92f);
        top.Sprite = Sprite.Rounded(40f);

        var title = Element<UiText>(top.SceneObject, "Title", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80f, 0f));
        title.Text = "LEVEL <color=#F26B3A>12</color>";
        title.FontSize = 64;
        title.FontStyle = UiText.Style.Bold;
        title.Alignment = TextAnchor.MiddleLeft;

        var ring = Element<Image>(top.SceneObject, "Timer", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(110f, 110f));
        ring.Type = Image.ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        ring.Color = new Color(0.3f, 0.75f, 0.45f);
        // A radius of 55 is half of the 110 side, which rounds the square into a disc for the
        // radial fill.
        ring.Sprite = Sprite.Rounded(55f);

        var button = Element<Image>(canvasObject, "Play Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(620f, 170f));
        button.Color = new Color(0.98f, 0.55f, 0.2f);
        // Half the height of 170, so the button's ends are full half circles.
        button.Sprite = Sprite.Rounded(85f);
        button.SceneObject.AddComponent<Button>();
        var label = Element<UiText>(button.SceneObject, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.Text = "TAP TO PLAY";
        label.FontSize = 70;
        label.FontStyle = UiText.Style.Bold;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;

        // The bottom edge sits at 330, 20 units above the button's top at 140 + 170 = 310.
        var hint = Element<UiText>(canvasObject, "Hint", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(-120f, 120f));
        hint.Text = "Drag to steer, <b>collect</b> the <color=#FFD24A>coins</color> and reach the flag!";
        hint.FontSize = 44;
        hint.Color = Color.White;
        hint.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// The rectangle is set up before T is added, and T is returned so callers can style it or nest
    /// more elements under its SceneObject.
    /// </summary>
    static T Element<T>(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o.AddComponent<T>();
    }
}
