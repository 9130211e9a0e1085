namespace Engine.Animation;

/// <summary>
/// One animated float of a clip: the object (path below the animated root, "" for the root
/// itself) and the property, with its curve. Properties: "position.x/y/z" (local),
/// "rotation.x/y/z" (local Euler degrees), "scale.x/y/z", "active" (above 0.5 is active), or
/// any name a component of the object accepts through <see cref="IAnimatedProperties"/>
/// ("color.a", "fillAmount", "blendShape.Smile"...).
/// </summary>
public sealed class CurveBinding
{
    public string path = "";
    public string property = "";
    public AnimationCurve curve = new();

    public CurveBinding() { }

    public CurveBinding(string path, string property, AnimationCurve curve)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
    }
}
