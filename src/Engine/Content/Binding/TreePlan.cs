using System.Numerics;
using Engine.Scenes;

namespace Engine.Content.Binding;

/// <summary>One member assignment with the offset its references are relative to.</summary>
public readonly record struct Bound(Assign Assign, int Offset);

public sealed class ComponentPlan
{
    public required Type Type { get; init; }
    public bool Enabled { get; set; } = true;
    public List<Bound> Assigns { get; } = new();

    public ComponentPlan Shifted(int by)
    {
        var copy = new ComponentPlan { Type = Type, Enabled = Enabled };
        foreach (var b in Assigns) copy.Assigns.Add(b with { Offset = b.Offset + by });
        return copy;
    }
}

/// <summary>One object of a flattened tree; included templates are already spliced in.</summary>
public sealed class SlotPlan
{
    public string Name { get; set; } = "Object";
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public int Parent { get; set; } = -1;
    public List<ComponentPlan> Components { get; } = new();
    /// <summary>Stands in for a template instance that failed: the template's file, so what follows from it is not reported twice.</summary>
    public string? BrokenBy { get; set; }
    /// <summary>The including file gave the name, so lookups by it are exact even when the template failed.</summary>
    public bool Named { get; set; }
    /// <summary>A template instance whose inside is compiled only when it is first made; the slot is its root object.</summary>
    public DeferredTemplate? Deferred { get; set; }

    public SlotPlan Shifted(int by, int rootParent)
    {
        var copy = new SlotPlan
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active,
            Position = Position, Rotation = Rotation, Scale = Scale,
            Parent = Parent < 0 ? rootParent : Parent + by,
            Deferred = Deferred,
        };
        foreach (var c in Components) copy.Components.Add(c.Shifted(by));
        return copy;
    }
}

/// <summary>
/// A template placed under an inactive object of content known to be clean: its file is read and
/// compiled when the builder first makes the inside of its root, not when the scene is compiled.
/// </summary>
public sealed class DeferredTemplate(string file, object source, Func<TreePlan?> open)
{
    public string File { get; } = file;

    /// <summary>The include that placed it, so a compile that must see inside can include it whole instead.</summary>
    public object Source { get; } = source;

    /// <summary>The template's plan, compiled when first asked for; null when it has errors after all (they are logged).</summary>
    public TreePlan? Open() => open();
}

/// <summary>A scene or template file in its parsed, checked and flattened form.</summary>
public sealed class TreePlan
{
    public TreePlan(string file, SlotPlan[] slots)
    {
        File = file;
        Slots = slots;
    }

    public string File { get; }
    public SlotPlan[] Slots { get; }
    public int ComponentCount => Slots.Sum(s => s.Components.Count);
}

/// <summary>An asset file: its type and the assignments of its fields.</summary>
public sealed class AssetPlan
{
    public AssetPlan(string file, Type type, Bound[] assigns)
    {
        File = file;
        Type = type;
        Assigns = assigns;
    }

    public string File { get; }
    public Type Type { get; }
    public Bound[] Assigns { get; }
}

/// <summary>A template's root object: made once per run and kept, refilled in place on reload.</summary>
public sealed class TemplateHandle(string file)
{
    public string File { get; } = file;
    public SceneObject? Root { get; internal set; }
    internal TreePlan? FilledWith { get; set; }
}

/// <summary>An asset's single instance per run; it survives scene loads with its run-time changes.</summary>
public sealed class AssetHandle(string file)
{
    public string File { get; } = file;
    public Asset? Instance { get; internal set; }
    internal int BoundVersion { get; set; } = -1;
}
