using Engine.Animation;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;

namespace Game.player;

/// <summary>Sets animation parameters from one text ("Speed_3"), so event lists with a string can drive any of them.</summary>
public class animatorUtilities : Component
{
    public Animator anim = null!;

    public void SetAnimInt(string s)
    {
        if (!TryParse(s, out var name, out int value)) return;
        anim.SetInteger(name, value);
    }

    public void SetAnimBool(string s)
    {
        if (!TryParse(s, out var name, out int value)) return;
        if (value == 0) anim.SetBool(name, false);
        else if (value == 1) anim.SetBool(name, true);
    }

    // "Name_Number": the number is read as a float and truncated toward zero
    bool TryParse(string s, out string name, out int value)
    {
        name = "";
        value = 0;
        var pieces = (s ?? "").Split('_');
        if (pieces.Length < 2 || !NumberText.TryParseFloat(pieces[1], out float number) || !float.IsFinite(number))
        {
            Log.Error($"'{s}' is not a parameter and a number joined by '_' (e.g. Speed_3)", this);
            return false;
        }
        name = pieces[0];
        value = (int)MathF.Truncate(number);
        return true;
    }
}
