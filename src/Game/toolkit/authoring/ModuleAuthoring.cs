using System.Text;
using Engine.Content;
using Quorvel.modules;
using Machine = Quorvel.StateMachine.StateMachine;
using StateClass = Quorvel.StateMachine.StateClass;

namespace Quorvel.authoring;

/// <summary>
/// The "new module" command: writes a template file holding what a module's authoring command
/// makes in the running game (one object named after the module carrying the module), or, for
/// "StateMachine", a machine object with its idle state as a child.
/// </summary>
public static class ModuleAuthoring
{
    /// <summary>Every module's authoring display name, as the objects are named.</summary>
    public static IReadOnlyList<(string DisplayName, Type Type)> Modules { get; } = new (string, Type)[]
    {
        (AudioModule.DisplayName, typeof(AudioModule)),
        (CoinsModule.DisplayName, typeof(CoinsModule)),
        (CustomModule.DisplayName, typeof(CustomModule)),
        (HitModule.DisplayName, typeof(HitModule)),
        (LevelManagerModule.DisplayName, typeof(LevelManagerModule)),
        (ObstacleModule.DisplayName, typeof(ObstacleModule)),
        (ParticlesAndTrailsModule.DisplayName, typeof(ParticlesAndTrailsModule)),
        (PlayerMoveModule.DisplayName, typeof(PlayerMoveModule)),
        (SwipeModule.DisplayName, typeof(SwipeModule)),
        (UIAnimateModule.DisplayName, typeof(UIAnimateModule)),
        (UITouchModule.DisplayName, typeof(UITouchModule)),
        (UtilitiesModule.DisplayName, typeof(UtilitiesModule)),
        (Machine.DisplayName, typeof(Machine)),
    };

    /// <summary>Writes the file for a display name (or a class name); returns the error, or null when written.</summary>
    public static string? WriteModuleFile(string displayName, string path) => WriteModuleFile(displayName, path, out _);

    /// <summary>As above, telling where the file went (a folder gets "display name.yaml", ".yaml" is added when missing).</summary>
    public static string? WriteModuleFile(string displayName, string path, out string? written)
    {
        written = null;
        if (Find(displayName) is not { } entry)
            return $"no module is called '{displayName}'; the modules are {string.Join(", ", Modules.Select(m => "\"" + m.DisplayName + "\""))}";
        var file = ContentYaml.ResolveNewFile(path, entry.DisplayName, out var error);
        if (file is null) return error;
        error = ContentYaml.WriteNew(file, FileText(entry.DisplayName, entry.Type));
        if (error is null) written = file;
        return error;
    }

    /// <summary>The content of the file for a module entry.</summary>
    public static string FileText(string displayName, Type type)
    {
        var sb = new StringBuilder();
        if (type == typeof(Machine))
        {
            sb.Append("# A state machine with its idle state. Set ChangeStateEvent to a SceneObjectChannel asset,\n");
            sb.Append("# add states as children and list each state's modules in its moduleList.\n");
            sb.Append("name: ").Append(ContentYaml.Quote(displayName)).Append('\n');
            sb.Append("components:\n");
            sb.Append("  - type: ").Append(ContentTypes.FullName(type)).Append('\n');
            sb.Append("    fields:\n");
            sb.Append("      idleState: {id: idleState}\n");
            sb.Append("children:\n");
            sb.Append("  - name: idleState\n");
            sb.Append("    id: idleState\n");
            sb.Append("    components:\n");
            sb.Append("      - type: ").Append(ContentTypes.FullName(typeof(StateClass))).Append('\n');
            sb.Append("        fields:\n");
            sb.Append("          StateName: idle\n");
            return sb.ToString();
        }
        sb.Append("# ").Append(displayName).Append(": list it in a state's moduleList to run it while that state is current.\n");
        sb.Append("name: ").Append(ContentYaml.Quote(displayName)).Append('\n');
        sb.Append("components:\n");
        sb.Append("  - type: ").Append(ContentTypes.FullName(type)).Append('\n');
        return sb.ToString();
    }

    static (string DisplayName, Type Type)? Find(string name)
    {
        foreach (var m in Modules)
            if (m.DisplayName == name) return m;
        var loose = Modules.Where(m => string.Equals(m.DisplayName, name, StringComparison.OrdinalIgnoreCase)
            || m.Type.Name == name || ContentTypes.FullName(m.Type) == name).ToList();
        return loose.Count == 1 ? loose[0] : null;
    }
}
