using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;

namespace Game.components.mechanisms;

/// <summary>Shows exactly one variant child of <see cref="Vehicles"/>.</summary>
public class vehicleSwapper : Component
{
    /// <summary>The transform whose children are the variants (for number boxes, the box root).</summary>
    public Transform? Vehicles;

    public void SwapVehicle(int i)
    {
        if (Variants("SwapVehicle") is not { } variants) return;
        if ((uint)i >= (uint)variants.ChildCount)
        {
            Log.Error($"SwapVehicle({i}): index out of range, there are {variants.ChildCount} vehicles", this);
            return;
        }
        DisableAll();
        Log.Info("vehicle number" + NumberText.Int(i), this);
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
