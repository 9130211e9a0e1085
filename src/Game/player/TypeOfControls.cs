namespace Game.player;

/// <summary>How a drag maps to a direction.</summary>
public enum TypeOfControls
{
    OnlyHorizontal = 0,
    OnlyVertical = 1,
    UniDirectional = 2,
}
