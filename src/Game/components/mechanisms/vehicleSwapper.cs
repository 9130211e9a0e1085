using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Shows exactly one variant child of <see cref="Vehicles"/>.</summary>
public class vehicleSwapper : Component
{
    /// <summary>The transform whose children are the variants (for number boxes, the box root).</summary>
    public Transform? Vehicles;

    // the log line of a swap, made once per index: a box shows its next number without garbage
    static readonly string[] swapLines = Enumerable.Range(0, 16).Select(SwapLine).ToArray();

    static string SwapLine(int i) => "vehicle number" + NumberText.Int(i);

    public void SwapVehicle(int i)
    {
        if (Variants("SwapVehicle") is not { } variants) return;
        if ((uint)i >= (uint)variants.ChildCount)
        {
            Log.Error($"SwapVehicle({i}): index out of range, there are {variants.ChildCount} vehicles", this);
            return;
        }
        DisableAll();
        Log.Info(i < swapLines.Length ? swapLines[i] : SwapLine(i), this);
        variants.GetChild(i).SceneObject.SetActive(true);
    }

    public void DisableAll() => SetAll(false, "DisableAll");

    public void InableAll() => SetAll(true, "InableAll");

    void SetAll(bool on, string operation)
    {
        if (Variants(operation) is not { } variants) return;
        var children = variants.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(on);
    }

    Transform? Variants(string operation) => Require(Vehicles, operation);
}
