using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Pictures of the lowest-detail forms of tiny repeated copies, each drawn once into a small
/// texture with alpha, lit by the sun and seen from the camera's side, and drawn again only
/// when the light or the camera's heading changes. A card shows it on one camera-facing
/// square; the copy's colour multiplies the picture, so one picture serves every colour.
/// </summary>
internal sealed class CardCache : IDisposable
{
    /// <summary>Texels across a picture: cards are drawn smaller than <see cref="DetailPolicy.CardBelowPixels"/>.</summary>
    public const int Size = 64;
    // the camera may turn this far (cosine) before the pictures are drawn again from its side
    const float SameHeading = 0.985f;

    sealed class Card
    {
        public required EngineMesh Mesh;
        public required GpuMesh Gpu;
        public required uint SourceTexture;
        public required Vector3 Scale;
        public RenderTexture2D Target;
        public bool Drawn;
        public bool Asked;
        public Vector3 Forward;
        public RenderSettings? Settings;
        public Vector3 Sun;
    }

    readonly Dictionary<(EngineMesh, uint, Vector3), Card> cards = new();
    readonly List<Card> all = new();
    readonly InstanceStream one = new();

    /// <summary>
    /// The picture of <paramref name="mesh"/> (drawn with <paramref name="textureId"/>, scaled by
    /// <paramref name="scale"/>), or 0 until <see cref="DrawPending"/> has drawn it.
    /// </summary>
    public uint TextureOf(EngineMesh mesh, GpuMesh gpu, uint textureId, Vector3 scale)
    {
        var key = (mesh, textureId, scale);
        if (!cards.TryGetValue(key, out var card))
        {
            card = new Card { Mesh = mesh, Gpu = gpu, SourceTexture = textureId, Scale = scale };
            cards[key] = card;
            all.Add(card);
        }
        card.Asked = true;
        return card.Drawn ? card.Target.Texture.Id : 0;
    }

    /// <summary>Draws the pictures asked for this frame that are new or whose light or heading no longer matches the view's.</summary>
    public void DrawPending(LitShading shading, in ViewState view, RenderSettings settings)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var card = all[i];
            // pictures nothing showed this frame wait until something does
            if (!card.Asked) continue;
            card.Asked = false;
            if (card.Drawn && card.Settings == settings && card.Sun == settings.sunDirection
                && Vector3.Dot(card.Forward, view.Forward) > SameHeading) continue;
            Draw(card, shading, view, settings);
        }
    }

    void Draw(Card card, LitShading shading, in ViewState view, RenderSettings settings)
    {
        if (card.Target.Id == 0)
        {
            card.Target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.SetTextureFilter(card.Target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(card.Target.Texture, TextureWrap.Clamp);
        }
        var model = Matrix4x4.CreateScale(card.Scale);
        var center = Vector3.Transform(card.Mesh.Bounds.Center, model);
        var half = HalfSize(card.Mesh, card.Scale, view.Right, view.Up);
        float radius = DetailPolicy.WorldRadius(card.Mesh, model);
        // square to the view, framing the box as the card it goes on does
        var eye = center - view.Forward * (2f * radius);
        // the camera's own turn and left-handed orthographic form, so faces keep their winding
        var look = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(view.Camera.Transform.Rotation));
        float n = 0.5f * radius, f = 4f * radius;
        var proj = new Matrix4x4(
            1f / half.X, 0, 0, 0,
            0, 1f / half.Y, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        var cardView = new ViewState
        {
            Camera = view.Camera,
            View = look,
            Projection = proj,
            ViewProjection = look * proj,
            Position = eye,
            Forward = view.Forward,
            Right = view.Right,
            Up = view.Up,
            Pixels = new Engine.Math.Rect(0, 0, Size, Size),
        };
        one.Clear();
        one.Add() = new InstanceData
        {
            Model = model,
            Color = Vector4.One,
            UvTransform = new Vector4(1f, 1f, 0f, 0f),
            Flags = new Vector4(0f, 1f, 0f, 0f),
        };
        one.Upload();
        shading.DrawPicture(cardView, settings, card.Target.Id, one, card.Gpu, card.SourceTexture);
        card.Drawn = true;
        card.Forward = view.Forward;
        card.Settings = settings;
        card.Sun = settings.sunDirection;
    }

    /// <summary>
    /// Half the width and height, along <paramref name="right"/> and <paramref name="up"/>, of the
    /// box around <paramref name="mesh"/> scaled by <paramref name="scale"/>: a card no bigger than
    /// the figure leaves the rasteriser few see-through texels to throw away.
    /// </summary>
    public static Vector2 HalfSize(EngineMesh mesh, Vector3 scale, Vector3 right, Vector3 up)
    {
        var e = mesh.Bounds.Extents * scale;
        return new Vector2(Vector3.Dot(Vector3.Abs(right), e), Vector3.Dot(Vector3.Abs(up), e));
    }

    public void Dispose()
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].Target.Id != 0) Raylib.UnloadRenderTexture(all[i].Target);
        all.Clear();
        cards.Clear();
        one.Dispose();
    }
}
