using Engine.Diagnostics;
using Engine.Events;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace Game.components.events;

/// <summary>
/// The full counter: animated changes, storage under the object's name and purpose,
/// texts that show it, threshold events and links to a second counter.
/// </summary>
public class countManager : countObj
{
    /// <summary>Seconds of every animated change.</summary>
    public float speed = 1f;
    public TextMesh?[] textMesh = Array.Empty<TextMesh?>();
    public UiText?[] text = Array.Empty<UiText?>();
    public List<counterEventClass> counterEvents = new();
    public EventList SaveLoadedEvent = new();
    public bool non_negative = true;

    public enum eventType
    {
        /// <summary>coins ≥ price, equality included.</summary>
        GreaterThen = 0,
        /// <summary>coins &lt; price.</summary>
        LessThen = 1,
        /// <summary>coins = price, exactly.</summary>
        equal = 2,
    }

    public class counterEventClass
    {
        public bool compare = true;
        public countObj? coins;
        public countObj? price;
        public eventType type = eventType.GreaterThen;
        public EventList CounterEvent = new();
    }

    static readonly Action<countManager> roundStep = static c => c.counter = MathF.Round(c.counter, MidpointRounding.ToEven);
    static readonly Action<countManager> saveStep = static c => c.SaveData();

    readonly CachedNumberText shown = new();

    // the store keys, made again only when the object's name or the purpose changed, so a
    // counter that saves every tick of a clock does not build two strings a tick
    string keyName = "", keyPurpose = "", counterKey = "", savedKey = "";

    string CounterKey => Keys().counter;
    string SavedKey => Keys().saved;

    (string counter, string saved) Keys()
    {
        var name = SceneObject.Name;
        if (!ReferenceEquals(name, keyName) || !ReferenceEquals(purpose, keyPurpose) || counterKey.Length == 0)
        {
            keyName = name;
            keyPurpose = purpose;
            counterKey = name + purpose + "counter";
            savedKey = name + purpose + "saved";
        }
        return (counterKey, savedKey);
    }

    protected override void OnStart() => LoadCoins();

    protected override void OnLateUpdate()
    {
        if (non_negative && counter < 0f) counter = 0f;
        var shownText = shown.For(counter);
        foreach (var t in textMesh)
            if (t.Alive() is { } mesh) mesh.text = shownText;
        foreach (var t in text)
            if (t.Alive() is { } ui) ui.Text = shownText;
    }

    public void CheckChanges()
    {
        for (int i = 0; i < counterEvents.Count; i++)
        {
            var entry = counterEvents[i];
            if (!entry.compare) continue;
            if (entry.coins.Alive() is not { } coins || entry.price.Alive() is not { } price)
            {
                Log.Error($"CheckChanges: entry {i} has no {(entry.coins.Alive() is null ? "coins" : "price")} counter", this);
                return;
            }
            bool holds = entry.type switch
            {
                eventType.LessThen => coins.counter < price.counter,
                eventType.equal => coins.counter == price.counter,
                _ => coins.counter >= price.counter,
            };
            if (holds) entry.CounterEvent.Invoke();
        }
    }

    public void AddOne()
    {
        counter += 1f;
        SaveData();
    }

    public void MinusOne()
    {
        counter -= 1f;
        SaveData();
    }

    /// <summary>Counts up by one without rounding, so the texts show the fractions on the way.</summary>
    public void add() => Animate(counter + 1f, round: false);

    public void add(countObj c) => add(c.counter);

    public void add(float f) => Animate(counter + f, round: true);

    public void Set(float f) => Animate(f, round: true);

    public void DoubleCount() => Set(counter * 2f);

    public void Remove(float f) => Animate(counter - f, round: true);

    public void Remove(countObj c) => Animate(counter - c.counter, round: true);

    /// <summary>Adds this counter to the countManager that the first entry compares (the argument is not used).</summary>
    public void AddToCoin(float ignored) => FirstCoins("AddToCoin")?.add(counter);

    public void RemoveFromCoin() => FirstCoins("RemoveFromCoin")?.Remove(counter);

    /// <summary>Points every entry at the countManager on the object the listener last received.</summary>
    public void SetCoins(customListenerEvent L)
    {
        var target = L.itemHere.Alive()?.GetComponent<countManager>();
        foreach (var entry in counterEvents) entry.coins = target;
    }

    public void DisableCompare(int i) => SetCompare(i, false);

    public void EnableCompare(int i) => SetCompare(i, true);

    // the stored value is the one the player will see after the frame's clamp, so a restart
    // never brings back a negative count
    public void SaveData()
    {
        SettingsStore.SetFloat(CounterKey, non_negative && counter < 0f ? 0f : counter);
        SettingsStore.SetFloat(SavedKey, 1f);
    }

    public void LoadCoins()
    {
        if (SettingsStore.GetFloat(SavedKey) != 1f) return;
        counter = SettingsStore.GetFloat(CounterKey);
        SaveLoadedEvent.Invoke();
    }

    void Animate(float target, bool round)
    {
        var tween = Tweens.To(this, static c => c.counter, static (c, v) => c.counter = v, target, speed);
        if (round) tween.OnUpdate(roundStep, this);
        tween.OnComplete(saveStep, this);
    }

    countManager? FirstCoins(string operation)
    {
        if (counterEvents.Count == 0)
        {
            Log.Error($"{operation}: there are no counter events", this);
            return null;
        }
        var target = counterEvents[0].coins.Alive()?.GetComponent<countManager>();
        if (target is null) Log.Error($"{operation}: the first entry's coins object has no countManager", this);
        return target;
    }

    void SetCompare(int i, bool on)
    {
        if (i < 0 || i >= counterEvents.Count)
        {
            Log.Error($"{(on ? "EnableCompare" : "DisableCompare")}({i}): index out of range, there are {counterEvents.Count} entries", this);
            return;
        }
        counterEvents[i].compare = on;
    }
}
