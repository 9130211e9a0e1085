using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Room in the simulation's own tables, made with the world and with each body: the simulation
/// makes them on first use, at a first contact in the middle of play. The world's table of
/// touching shape pairs is split into shards, each made when a first pair falls into it; which
/// shard depends on the ids of the bodies, so a level reloaded (new bodies, new ids) would make
/// shards at some first contact. A body's sets of contacts and touching bodies are made at its
/// first contact, and the list of islands going to rest grows the first time many sleep at once.
/// Growing them up front takes that away; nothing the simulation does depends on
/// the room (a table grows the same way, only later).
/// </summary>
internal static class SimulationRoom
{
    public const int PerShard = 16;
    public const int PerBody = 8;
    public const int IslandsAtRest = 64;

    const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo? table = typeof(JWorld).GetField("arbiters", Inside);
    static readonly FieldInfo? shards = table?.FieldType.GetField("dictionaries", Inside);
    static readonly FieldInfo? resting = typeof(JWorld).GetField("inactivateIslands", Inside);
    static readonly FieldInfo? contacts = typeof(JBody).GetField("InternalContacts", Inside);
    static readonly FieldInfo? connections = typeof(JBody).GetField("InternalConnections", Inside);

    /// <summary>The shards of <paramref name="world"/>'s pair table, or none when the simulation keeps it otherwise.</summary>
    public static Dictionary<ArbiterKey, Arbiter>[] Shards(JWorld world) =>
        shards?.GetValue(table!.GetValue(world)) as Dictionary<ArbiterKey, Arbiter>[] ?? [];

    public static HashSet<Arbiter>? Contacts(JBody body) => contacts?.GetValue(body) as HashSet<Arbiter>;
    public static List<JBody>? Connections(JBody body) => connections?.GetValue(body) as List<JBody>;

    /// <summary>The simulation's list of islands going to rest in one step, or null when it keeps none.</summary>
    public static Stack<(Island, bool)>? Resting(JWorld world) => resting?.GetValue(world) as Stack<(Island, bool)>;

    public static void Make(JWorld world)
    {
        foreach (var shard in Shards(world)) shard.EnsureCapacity(PerShard);
        // a crowd coming to rest sends many islands to sleep in one step
        Resting(world)?.EnsureCapacity(IslandsAtRest);
    }

    public static void Make(JBody body)
    {
        Contacts(body)?.EnsureCapacity(PerBody);
        if (Connections(body) is { } touching && touching.Capacity < PerBody) touching.Capacity = PerBody;
    }
}
