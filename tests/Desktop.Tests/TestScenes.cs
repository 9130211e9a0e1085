/*
 * Builds the cameras, simple shapes and UI panel that the window tests place in their scenes. The
 * tests call these helpers from their CodeScenes callbacks and then adjust or parent what is
 * returned.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>Small scenes built in code for the window tests.</summary>
internal static class TestScenes
{
    public static Camera Camera(Vector3 position, Vector3 euler)
    {
        // The full name is needed because plain Camera in an expression would mean the method in
        // this class.
        var o = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.Euler(euler);
        return cam;
    }

    public static MeshRenderer Shape(string name, PrimitiveType type, Color color, Vector3 position, float size = 1f)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = type;
        // Every shape gets a material of its own, so changing one leaves the others as they were.
        r.SharedMaterial = new Material(color);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size);
        return r;
    }

    /// <summary>A pixel-unit overlay canvas with one rounded white panel holding a dark text.</summary>
    public static (Image panel, UiText text) Panel(float x, float y, float w, float h, string text)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panelObject = new SceneObject("Panel");
        panelObject.Transform.SetParent(canvas.Transform, false);
        var rect = panelObject.AddComponent<UiRect>();
        // With both anchors and the pivot at the lower left, SizeDelta is the panel's whole size
        // and AnchoredPosition the place of its lower left corner. For 20, 40, 500, 120 the panel
        // spans 20..520 across and 40..160 up.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        var panel = panelObject.AddComponent<Image>();
        panel.Color = Color.White;
        panel.Sprite = Sprite.Rounded(16f);

        var textObject = new SceneObject("Text");
        textObject.Transform.SetParent(panelObject.Transform, false);
        var tr = textObject.AddComponent<UiRect>();
        tr.AnchorMin = Vector2.Zero;
        tr.AnchorMax = Vector2.One;
        // The anchors stretch the text over the panel, so this size is added to the panel's: a
        // panel 500 wide leaves 480 for the text, at full height.
        tr.SizeDelta = new Vector2(-20f, 0f);
        var label = textObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = 40;
        label.Color = new Color(0.1f, 0.1f, 0.15f);
        label.Alignment = TextAnchor.MiddleLeft;
        return (panel, label);
    }
}
