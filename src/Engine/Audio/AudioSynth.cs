using System.Collections.Concurrent;

namespace Engine.Audio;

/// <summary>
/// Sounds made from notes rather than shipped as files: the same samples on every run and
/// platform. The game registers its recipes by id; a clip names one as its generator. Mono
/// float PCM at <see cref="SampleRate"/>.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    sealed record Recipe(float Seconds, Action<SynthBuffer> Make);

    static readonly ConcurrentDictionary<string, Recipe> recipes = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the recipe of <paramref name="id"/>: <paramref name="make"/> writes <paramref name="seconds"/> of sound.</summary>
    public static void Register(string id, float seconds, Action<SynthBuffer> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        ArgumentNullException.ThrowIfNull(make);
        if (!(seconds > 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a sound lasts more than 0 seconds");
        recipes[id] = new Recipe(seconds, make);
    }

    /// <summary>The registered ids, in name order.</summary>
    public static IReadOnlyList<string> Ids => recipes.Keys.Order(StringComparer.Ordinal).ToArray();

    public static bool Knows(string id) => recipes.ContainsKey(id);

    /// <summary>Seconds of a generated sound, 0 for an unknown id.</summary>
    public static float LengthOf(string id) => recipes.TryGetValue(id, out var r) ? r.Seconds : 0f;

    public static float[] Generate(string id)
    {
        if (!recipes.TryGetValue(id, out var recipe)) throw new ArgumentException(Unknown(id), nameof(id));
        var b = new SynthBuffer(recipe.Seconds, SampleRate);
        recipe.Make(b);
        return b.Finish();
    }

    internal static string Unknown(string id) => $"no synthesised sound is called '{id}' (known: {string.Join(", ", Ids)})";
}
