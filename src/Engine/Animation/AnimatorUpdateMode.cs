namespace Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows down and stops with the time scale.</summary>
    Normal,
    /// <summary>Real time, for screens shown while the game is paused or slowed.</summary>
    UnscaledTime,
}
