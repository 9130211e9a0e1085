using Engine.Math;

namespace Quorvel.modules;

/// <summary>A label followed by a number, formatted again only when the number changes, so texts refreshed every frame don't allocate.</summary>
internal sealed class CachedLabel(string prefix)
{
    int value;
    string? text;

    public string For(int number)
    {
        if (text is null || number != value)
        {
            value = number;
            text = prefix + NumberText.Int(number);
        }
        return text;
    }
}
