/*
 * Refills each layer's reused draw list in layer and element order, letting every graphic that is
 * not fully transparent add its own items.
 */
using Engine.Math;

namespace Engine.UI;

/// <summary>Turns the collected elements into each canvas's draw list.</summary>
internal static class UiDrawBuilder
{
    public static void Build(UiScene scene, List<UiDrawList> into)
    {
        into.Clear();
        for (int li = 0; li < scene.LayerCount; li++)
        {
            var layer = scene.LayerAt(li);
            var list = layer.draw ??= new UiDrawList(layer.Canvas);
            list.Canvas = layer.Canvas;
            list.Clear();
            float canvasScale = layer.Canvas.ScaleFactor;
            var els = layer.elements;
            for (int i = 0; i < els.Count; i++)
            {
                var e = els[i];
                var tint = e.Graphic.Tint;
                tint.A *= e.Alpha;
                if (tint.A <= 0f) continue;
                var quad = UiScene.QuadOf(e, layer.Canvas);
                // Screen pixels per local unit: 80 pixels for a height of 40 gives 2. Width stands
                // in for a flat element, and the canvas scale avoids dividing by zero when both
                // are tiny.
                float ppu = e.Local.Height > 1e-6f ? quad.Height / e.Local.Height
                    : e.Local.Width > 1e-6f ? quad.Width / e.Local.Width : canvasScale;
                e.Graphic.BuildDraw(list, quad, tint, ppu);
            }
            into.Add(list);
        }
    }
}
