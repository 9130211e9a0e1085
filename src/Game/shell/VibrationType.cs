/*
 * Names four vibration kinds with explicit values, 0 to 3.
 */
namespace Game.shell;

public enum VibrationType
{
    Light = 0,
    Low = 1,
    Medium = 2,
    Custom = 3,
}
