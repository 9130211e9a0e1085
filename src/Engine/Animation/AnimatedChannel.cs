/*
 * Translates a curve's property name into the channel it drives, accepting two spellings for each
 * transform axis.
 */
namespace Engine.Animation;

/// <summary>The transform channels a curve can drive, plus the active flag and component properties.</summary>
internal enum AnimatedChannel
{
    /// <summary>
    /// The nine transform channels come first, so their values run from 0 to 8, matching
    /// TransformChannels.
    /// </summary>
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    Active,
    Component,
}

internal static class AnimatedChannels
{
    public const int TransformChannels = 9;

    /// <summary>
    /// Matching is exact and case-sensitive. An unknown name is no error here: "Position.x" becomes
    /// Component, just like a real component property.
    /// </summary>
    public static AnimatedChannel Parse(string property) => property switch
    {
        "position.x" or "localPosition.x" => AnimatedChannel.PositionX,
        "position.y" or "localPosition.y" => AnimatedChannel.PositionY,
        "position.z" or "localPosition.z" => AnimatedChannel.PositionZ,
        "rotation.x" or "localEulerAngles.x" => AnimatedChannel.RotationX,
        "rotation.y" or "localEulerAngles.y" => AnimatedChannel.RotationY,
        "rotation.z" or "localEulerAngles.z" => AnimatedChannel.RotationZ,
        "scale.x" or "localScale.x" => AnimatedChannel.ScaleX,
        "scale.y" or "localScale.y" => AnimatedChannel.ScaleY,
        "scale.z" or "localScale.z" => AnimatedChannel.ScaleZ,
        "active" => AnimatedChannel.Active,
        _ => AnimatedChannel.Component,
    };
}
