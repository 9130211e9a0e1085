using Engine.Scenes;

namespace Engine.Input;

/// <summary>
/// The table of named virtual buttons, as a content asset. Without one the built-in
/// desktop table applies (<see cref="CreateDefault"/>).
/// </summary>
public sealed class InputButtons : Asset
{
    public List<InputButton> buttons = new();

    /// <summary>The entry with this exact name, or null.</summary>
    public InputButton? Find(string name)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].name == name) return buttons[i];
        return null;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].name == name) return i;
        return -1;
    }

    /// <summary>Everything wrong with the table, all at once; empty when it is usable.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b is null) { problems.Add($"buttons[{i}] is empty"); continue; }
            if (string.IsNullOrWhiteSpace(b.name)) problems.Add($"buttons[{i}] has no name");
            else if (!seen.Add(b.name)) problems.Add($"buttons[{i}]: the name '{b.name}' is used twice");
            foreach (var m in b.mouseButtons)
                if (m is < 0 or >= InputState.MouseButtonCount)
                    problems.Add($"buttons[{i}] '{b.name}': mouse button {m} does not exist (0 to {InputState.MouseButtonCount - 1})");
            if (b.sensitivity < 0f || float.IsNaN(b.sensitivity)) problems.Add($"buttons[{i}] '{b.name}': sensitivity must be 0 or more");
            if (b.gravity < 0f || float.IsNaN(b.gravity)) problems.Add($"buttons[{i}] '{b.name}': gravity must be 0 or more");
        }
        return problems;
    }

    public override void OnLoaded()
    {
        var problems = Problems();
        if (problems.Count > 0)
            throw new FormatException($"input buttons '{Name}': " + string.Join("; ", problems));
    }

    /// <summary>The desktop table: primary fire on the left mouse button or left control, jump on space, axes on arrows and WASD.</summary>
    public static InputButtons CreateDefault()
    {
        var t = new InputButtons { Name = "default" };
        t.buttons.Add(new InputButton("Fire1", new[] { Key.LeftControl }, null, new[] { 0 }));
        t.buttons.Add(new InputButton("Fire2", new[] { Key.LeftAlt }, null, new[] { 1 }));
        t.buttons.Add(new InputButton("Fire3", new[] { Key.LeftShift }, null, new[] { 2 }));
        t.buttons.Add(new InputButton("Jump", new[] { Key.Space }));
        t.buttons.Add(new InputButton("Submit", new[] { Key.Enter, Key.Space }));
        t.buttons.Add(new InputButton("Cancel", new[] { Key.Escape }));
        t.buttons.Add(new InputButton("Horizontal", new[] { Key.Right, Key.D }, new[] { Key.Left, Key.A }));
        t.buttons.Add(new InputButton("Vertical", new[] { Key.Up, Key.W }, new[] { Key.Down, Key.S }));
        return t;
    }
}
