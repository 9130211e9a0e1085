namespace Engine.Tweening;

/// <summary>Anything with a 0..1 fill amount that a tween can drive (filled UI images).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}
