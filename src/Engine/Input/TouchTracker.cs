namespace Engine.Input;

/// <summary>
/// Turns the bare finger contacts a device reports each frame into touch records: phases,
/// movement, time since the last change and tap counts. A lifted finger is reported once
/// more, in phase ended, at its last position.
/// </summary>
public sealed class TouchTracker
{
    struct Finger
    {
        public Touch touch;
        public double changedAt;
        public bool seen;
    }

    readonly List<Finger> fingers = new(10);
    readonly List<(System.Numerics.Vector2 at, double when, int taps)> recentTaps = new(4);

    /// <summary>A new touch counts as a further tap when it starts this soon after the last one ended...</summary>
    public float TapInterval { get; set; } = 0.3f;
    /// <summary>...and this close to it, in pixels.</summary>
    public float TapRadius { get; set; } = 40f;

    /// <summary>Writes this frame's touches into <paramref name="input"/>; <paramref name="now"/> is real seconds.</summary>
    public void Update(InputState input, ReadOnlySpan<TouchContact> contacts, double now)
    {
        // fingers that ended last frame are gone now
        for (int i = fingers.Count - 1; i >= 0; i--)
            if (!fingers[i].touch.IsDown) fingers.RemoveAt(i);
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.seen = false;
            fingers[i] = f;
        }

        foreach (var c in contacts)
        {
            int k = Find(c.Id);
            if (k < 0)
            {
                var t = new Touch(c.Id, c.Position, TouchPhase.Began) { tapCount = TapsFor(c.Position, now) };
                fingers.Add(new Finger { touch = t, changedAt = now, seen = true });
                continue;
            }
            var f = fingers[k];
            var delta = c.Position - f.touch.position;
            f.touch.deltaPosition = delta;
            if (delta != System.Numerics.Vector2.Zero)
            {
                f.touch.phase = TouchPhase.Moved;
                f.touch.deltaTime = (float)(now - f.changedAt);
                f.changedAt = now;
            }
            else f.touch.phase = TouchPhase.Stationary;
            f.touch.position = c.Position;
            f.touch.rawPosition = c.Position;
            f.seen = true;
            fingers[k] = f;
        }

        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.seen) continue;
            f.touch.phase = TouchPhase.Ended;
            f.touch.deltaPosition = System.Numerics.Vector2.Zero;
            f.touch.deltaTime = (float)(now - f.changedAt);
            fingers[i] = f;
            RememberTap(f.touch, now);
        }

        input.ClearTouches();
        for (int i = 0; i < fingers.Count; i++) input.AddTouch(fingers[i].touch);
    }

    /// <summary>Ends every finger (the window lost focus): each is reported once as cancelled.</summary>
    public void CancelAll(InputState input)
    {
        input.ClearTouches();
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.touch.phase = TouchPhase.Canceled;
            f.touch.deltaPosition = System.Numerics.Vector2.Zero;
            fingers[i] = f;
            input.AddTouch(f.touch);
        }
    }

    int Find(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].touch.fingerId == id) return i;
        return -1;
    }

    int TapsFor(System.Numerics.Vector2 at, double now)
    {
        for (int i = recentTaps.Count - 1; i >= 0; i--)
        {
            var r = recentTaps[i];
            if (now - r.when > TapInterval) { recentTaps.RemoveAt(i); continue; }
            if (System.Numerics.Vector2.Distance(r.at, at) <= TapRadius)
            {
                recentTaps.RemoveAt(i);
                return r.taps + 1;
            }
        }
        return 1;
    }

    void RememberTap(in Touch t, double now)
    {
        if (recentTaps.Count >= 8) recentTaps.RemoveAt(0);
        recentTaps.Add((t.position, now, t.tapCount));
    }
}
