using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What one canvas draws this frame, back to front. Rebuilt every frame into the same
/// lists, so a steady frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawItem> items = new();
    internal readonly List<Vector2> points = new();
    internal readonly List<Vector2> uvs = new();
    internal readonly List<UiTextPiece> texts = new();

    internal UiDrawList(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; internal set; }
    public int SortingOrder => Canvas.SortingOrder;
    public IReadOnlyList<UiDrawItem> Items => items;
    /// <summary>Fan points in screen pixels.</summary>
    public IReadOnlyList<Vector2> Points => points;
    /// <summary>Texture coordinates of the fan points, one per point.</summary>
    public IReadOnlyList<Vector2> Uvs => uvs;
    public IReadOnlyList<UiTextPiece> Texts => texts;

    internal void Clear()
    {
        items.Clear();
        points.Clear();
        uvs.Clear();
        texts.Clear();
    }

    internal void Add(in UiDrawItem item) => items.Add(item);
}
