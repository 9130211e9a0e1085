using Engine.Diagnostics;

namespace Engine.Scenes;

/// <summary>
/// The one way a component reports a reference it needs and does not have: an error with the
/// object's path, "operation: field is missing", once per component, operation and field, so
/// a check that runs every frame does not flood the log.
/// </summary>
public static class MissingReferences
{
    /// <summary>True when <paramref name="reference"/> is null or names something destroyed.</summary>
    public static bool IsMissing(object? reference) => reference switch
    {
        null => true,
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        Transform t => !t.SceneObject.IsAlive,
        _ => false,
    };

    /// <summary>The reference when it is there; otherwise reports it missing and gives null.</summary>
    public static T? Check<T>(Component owner, T? reference, string operation, string field) where T : class
    {
        if (!IsMissing(reference)) return reference;
        Report(owner, operation, field);
        return null;
    }

    /// <summary>Reports "operation: what is missing" unless this component already did for the pair.</summary>
    public static void Report(Component owner, string operation, string what)
    {
        // operation and field names are literals, so the pair costs nothing to look up
        var seen = owner.missingReported ??= new HashSet<(string, string)>();
        if (seen.Add((operation, what))) Log.Error($"{operation}: {what} is missing", owner);
    }
}
