/*
 * Mixes clip samples into channels, one for each distinct pair of path and property, and writes
 * the results to the objects below the root. A frame runs in order: Begin clears the sums, Add
 * accumulates each playing clip with its weight, and Apply resolves the values and writes them.
 * Bind maps a clip's curves to channels on first use and records the rest values at that moment.
 * Between frames the touched list names the channels holding a sum; the others stay at zero
 * weight, which both Begin and Add rely on.
 */
using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Binds clips to the objects under one root once, then each frame mixes weighted clip
/// samples and writes the result. Channels no playing clip drives fall back to the value
/// they had when first bound, so a crossfade blends from and towards the rest pose.
/// </summary>
internal sealed class PoseMixer
{
    /// <summary>
    /// A mutable struct kept in an array: take it by ref, since changes made to a copy would be
    /// lost.
    /// </summary>
    struct Channel
    {
        public AnimatedChannel kind;
        public int target;              // index into targets, -1 when the object was not found
        public IAnimatedProperties? sink;
        public int handle;
        /// <summary>
        /// Value at the time of binding. A clip bound later, in the middle of play, records
        /// whatever the object shows then.
        /// </summary>
        public float rest;
        public float sum;
        public float weight;
    }

    sealed class Target
    {
        public required Transform transform;
        /// <summary>
        /// Channel index per axis, -1 when unbound: slots 0-2 are position, 3-5 rotation, 6-8
        /// scale. The slot is the numeric value of AnimatedChannel, so the enum must keep this
        /// order.
        /// </summary>
        public readonly int[] channels = { -1, -1, -1, -1, -1, -1, -1, -1, -1 };
        public int active = -1;
        public Vector3 restEuler;
        public bool dirty;
    }

    readonly Transform root;
    Channel[] channels = new Channel[8];
    int channelCount;
    readonly Dictionary<(string, string), int> channelIndex = new();
    /// <summary>
    /// Keyed by clip instance, so each clip object gets its own map.
    /// </summary>
    readonly Dictionary<AnimationClip, int[]> clipMaps = new(ReferenceEqualityComparer.Instance);
    readonly List<Target> targets = new();
    readonly Dictionary<Transform, int> targetIndex = new(ReferenceEqualityComparer.Instance);
    readonly List<int> touched = new();
    readonly List<Target> dirtyTargets = new();

    public PoseMixer(Transform root) => this.root = root;

    public int ChannelCount => channelCount;

    /// <summary>Resolves a clip's curves to channels (first use of each clip only).</summary>
    public int[] Bind(AnimationClip clip)
    {
        if (clipMaps.TryGetValue(clip, out var map)) return map;
        // The map runs parallel to clip.curves, so that list must keep its length and order once
        // the clip is bound.
        map = new int[clip.curves.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var b = clip.curves[i];
            map[i] = ChannelFor(b.path ?? "", b.property ?? "");
        }
        clipMaps[clip] = map;
        return map;
    }

    int ChannelFor(string path, string property)
    {
        // Clips that animate the same property share a channel, which is what lets their values
        // blend.
        if (channelIndex.TryGetValue((path, property), out int index)) return index;
        var ch = new Channel { kind = AnimatedChannels.Parse(property), target = -1, handle = -1 };
        // The lookup happens once per channel. A missing object still gets a channel, with target
        // -1, so the map keeps one entry per curve; Add and Apply skip it.
        var t = path.Length == 0 ? root : root.Find(path);
        if (t is not null)
        {
            ch.target = TargetFor(t);
            var target = targets[ch.target];
            switch (ch.kind)
            {
                case AnimatedChannel.Component:
                    foreach (var c in t.SceneObject.Components)
                    {
                        if (c is not IAnimatedProperties p) continue;
                        int h = p.FindAnimatedProperty(property);
                        // The first component that accepts the name wins, and the handle is valid
                        // for that component only. If none accepts, sink stays null and Apply
                        // writes nothing.
                        if (h < 0) continue;
                        ch.sink = p;
                        ch.handle = h;
                        ch.rest = p.GetAnimatedProperty(h);
                        break;
                    }
                    break;
                case AnimatedChannel.Active:
                    ch.rest = t.SceneObject.ActiveSelf ? 1f : 0f;
                    target.active = channelCount;
                    break;
                default:
                    ch.rest = ReadTransform(target, ch.kind);
                    // channelCount is the slot this channel receives below, so it must not advance
                    // before then.
                    target.channels[(int)ch.kind] = channelCount;
                    break;
            }
        }
        // Growing replaces the array, so a ref into channels must not be held across a call that
        // may bind.
        if (channelCount == channels.Length) Array.Resize(ref channels, channels.Length * 2);
        channels[channelCount] = ch;
        channelIndex[(path, property)] = channelCount;
        return channelCount++;
    }

    int TargetFor(Transform t)
    {
        if (targetIndex.TryGetValue(t, out int i)) return i;
        // The Euler angles are captured once per object, so rotation channels bound later still
        // rest on the same set of three angles.
        targets.Add(new Target { transform = t, restEuler = t.LocalEulerAngles });
        targetIndex[t] = targets.Count - 1;
        return targets.Count - 1;
    }

    /// <summary>
    /// Rotations come from the captured angles. A rest of 350 degrees reads as -10, so an even
    /// blend with a curve at 10 gives 0 instead of 180.
    /// </summary>
    static float ReadTransform(Target target, AnimatedChannel kind)
    {
        var t = target.transform;
        return kind switch
        {
            AnimatedChannel.PositionX => t.LocalPosition.X,
            AnimatedChannel.PositionY => t.LocalPosition.Y,
            AnimatedChannel.PositionZ => t.LocalPosition.Z,
            AnimatedChannel.RotationX => Signed(target.restEuler.X),
            AnimatedChannel.RotationY => Signed(target.restEuler.Y),
            AnimatedChannel.RotationZ => Signed(target.restEuler.Z),
            AnimatedChannel.ScaleX => t.LocalScale.X,
            AnimatedChannel.ScaleY => t.LocalScale.Y,
            _ => t.LocalScale.Z,
        };
    }

    // Euler angles read back in [0, 360); curves are authored around 0, so blend from -180..180
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // ---- one frame ------------------------------------------------------------------------------

    public void Begin()
    {
        // Clearing only the touched channels is enough, as the rest already hold zero.
        for (int i = 0; i < touched.Count; i++)
        {
            ref var c = ref channels[touched[i]];
            c.sum = 0f;
            c.weight = 0f;
        }
        touched.Clear();
    }

    public void Add(AnimationClip clip, float clipTime, float weight)
    {
        if (weight <= 0f) return;
        // Binding comes before any ref is taken, because it may reallocate the channels.
        var map = Bind(clip);
        var curves = clip.curves;
        for (int i = 0; i < map.Length; i++)
        {
            ref var c = ref channels[map[i]];
            if (c.target < 0) continue;
            // Weights here are above zero, so a zero total marks the first contribution and a
            // channel is listed once per frame.
            if (c.weight == 0f) touched.Add(map[i]);
            c.sum += curves[i].curve.Evaluate(clipTime) * weight;
            c.weight += weight;
        }
    }

    /// <summary>
    /// Writes the mixed values. With <paramref name="writeDefaults"/> every bound channel is
    /// written, the ones no clip drove this frame at their rest value.
    /// </summary>
    public void Apply(bool writeDefaults)
    {
        int n = writeDefaults ? channelCount : touched.Count;
        for (int k = 0; k < n; k++)
        {
            int index = writeDefaults ? k : touched[k];
            ref var c = ref channels[index];
            if (c.target < 0) continue;
            // A total below 1 is filled up with the rest value: a sample of 2 at weight 0.25 over
            // a rest of 1 gives 0.5 + 0.75 = 1.25. A total of 1 or more is averaged: 2 and 4, both
            // at weight 1, give 3.
            float value = c.weight >= 1f ? c.sum / c.weight : c.sum + (1f - c.weight) * c.rest;
            var target = targets[c.target];
            if (!target.transform.SceneObject.IsAlive) continue;
            switch (c.kind)
            {
                case AnimatedChannel.Component:
                    if (c.sink is not null) c.sink.SetAnimatedProperty(c.handle, value);
                    break;
                case AnimatedChannel.Active:
                    // A fade from a rest of 1 to a clip value of 0 switches the object off once
                    // the clip's weight reaches 0.5.
                    target.transform.SceneObject.SetActive(value > 0.5f);
                    break;
                default:
                    // Transform axes are only marked here, so an object with several driven axes
                    // is written once, after the loop.
                    if (!target.dirty)
                    {
                        target.dirty = true;
                        dirtyTargets.Add(target);
                    }
                    break;
            }
        }
        for (int i = 0; i < dirtyTargets.Count; i++) WriteTransform(dirtyTargets[i], writeDefaults);
        dirtyTargets.Clear();
    }

    void WriteTransform(Target target, bool writeDefaults)
    {
        target.dirty = false;
        var t = target.transform;
        var ids = target.channels;
        if (ids[0] >= 0 || ids[1] >= 0 || ids[2] >= 0)
        {
            var p = t.LocalPosition;
            var np = new Vector3(Value(ids[0], p.X, writeDefaults), Value(ids[1], p.Y, writeDefaults), Value(ids[2], p.Z, writeDefaults));
            // An object already at its mixed position gets no write.
            if (np != p) t.LocalPosition = np;
        }
        if (ids[3] >= 0 || ids[4] >= 0 || ids[5] >= 0)
        {
            // A rotation is built from all three angles at once, so axes without a driving curve
            // take the captured rest angles, not the current ones.
            var e = target.restEuler;
            var q = Rotations.Euler(Value(ids[3], e.X, writeDefaults), Value(ids[4], e.Y, writeDefaults), Value(ids[5], e.Z, writeDefaults));
            if (q != t.LocalRotation) t.LocalRotation = q;
        }
        if (ids[6] >= 0 || ids[7] >= 0 || ids[8] >= 0)
        {
            var s = t.LocalScale;
            var ns = new Vector3(Value(ids[6], s.X, writeDefaults), Value(ids[7], s.Y, writeDefaults), Value(ids[8], s.Z, writeDefaults));
            if (ns != s) t.LocalScale = ns;
        }
    }

    // a channel nothing drove keeps the object's value, unless defaults are written
    float Value(int index, float fallback, bool writeDefaults)
    {
        // No bound clip animates this axis, so the fallback stands even when defaults are written.
        if (index < 0) return fallback;
        ref var c = ref channels[index];
        if (c.weight == 0f && !writeDefaults) return fallback;
        return c.weight >= 1f ? c.sum / c.weight : c.sum + (1f - c.weight) * c.rest;
    }
}
