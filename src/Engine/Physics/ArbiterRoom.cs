using System.Reflection;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Room in the simulation's table of touching shape pairs, made with the world. The table is
/// split into shards, and a shard is only made when a first pair falls into it; which shard a
/// pair falls into depends on the ids of its bodies, so a level reloaded (new bodies, new ids)
/// would make shards in the middle of play, at some first contact. Growing them up front takes
/// that away; the order the simulation sees its pairs in does not depend on the room.
/// </summary>
internal static class ArbiterRoom
{
    public const int PerShard = 16;

    static readonly FieldInfo? table = typeof(JWorld).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? shards = table?.FieldType.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>The shards of <paramref name="world"/>'s pair table, or none when the simulation keeps it otherwise.</summary>
    public static Dictionary<ArbiterKey, Arbiter>[] Shards(JWorld world) =>
        shards?.GetValue(table!.GetValue(world)) as Dictionary<ArbiterKey, Arbiter>[] ?? [];

    public static void Make(JWorld world)
    {
        foreach (var shard in Shards(world)) shard.EnsureCapacity(PerShard);
    }
}
