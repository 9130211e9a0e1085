namespace Engine.Tweening;

/// <summary>Anything showing a string that a text tween can write (UI texts, 3D texts).</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
