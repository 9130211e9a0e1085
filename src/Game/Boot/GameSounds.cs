/*
 * Hands the synthesiser five sounds, each as a name, a length in seconds and a method that writes
 * its notes into a SynthBuffer. GameSetup.RegisterContentTypes calls Register behind its own flag,
 * before content is opened or checked. The recipes share no state, so one can change without
 * touching the others.
 */
using Engine.Audio;

namespace Game.Boot;

/// <summary>
/// The game's sounds as recipes for the engine's synthesiser, so no audio file needs to ship.
/// Content names them as the generator of a clip.
/// </summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Coin = "coin";
    public const string LevelComplete = "levelComplete";
    public const string LevelFailed = "levelFailed";
    public const string Music = "music";

    /// <summary>
    /// Each length must stay in step with its recipe: MakeCoin's second note starts at 0.075 and
    /// lasts 0.375, ending at the 0.45 given here.
    /// </summary>
    public static void Register()
    {
        AudioSynth.Register(Click, 0.06f, MakeClick);
        AudioSynth.Register(Coin, 0.45f, MakeCoin);
        AudioSynth.Register(LevelComplete, 1.5f, MakeLevelComplete);
        AudioSynth.Register(LevelFailed, 1.6f, MakeLevelFailed);
        AudioSynth.Register(Music, 8f, MakeMusic);
    }

    static void MakeClick(SynthBuffer b)
    {
        b.Note(0f, 0.06f, 1600f, 0.5f, SynthWave.Sine, attack: 0.001f, decay: 70f, release: 0.01f);
        b.Note(0f, 0.012f, 0f, 0.15f, SynthWave.Noise, attack: 0.0005f, release: 0.006f);
    }

    static void MakeCoin(SynthBuffer b)
    {
        b.Note(0f, 0.08f, SynthBuffer.Midi(83), 0.35f, SynthWave.SoftSquare, attack: 0.002f, release: 0.01f);
        b.Note(0.075f, 0.375f, SynthBuffer.Midi(88), 0.35f, SynthWave.SoftSquare, attack: 0.002f, decay: 7f, release: 0.05f);
    }

    static void MakeLevelComplete(SynthBuffer b)
    {
        int[] arpeggio = { 72, 76, 79, 84 };
        for (int i = 0; i < arpeggio.Length; i++)
        {
            // Notes start 0.11 s apart but last 0.13 s, so each one's 0.02 s release overlaps the
            // next attack. The last starts at 0.33 and rings for 1.17 s, to the registered 1.5.
            float start = i * 0.11f;
            bool last = i == arpeggio.Length - 1;
            b.Note(start, last ? 1.5f - start : 0.13f, SynthBuffer.Midi(arpeggio[i]), 0.3f, SynthWave.Triangle, decay: last ? 2.2f : 0f, release: last ? 0.3f : 0.02f);
        }
        // The chord enters with the arpeggio's last note and ends with it.
        foreach (int n in new[] { 67, 72, 76 })
            b.Note(0.33f, 1.17f, SynthBuffer.Midi(n), 0.1f, SynthWave.Sine, attack: 0.03f, decay: 1.8f, release: 0.3f);
    }

    static void MakeLevelFailed(SynthBuffer b)
    {
        int[] steps = { 67, 66, 65 };
        for (int i = 0; i < steps.Length; i++)
            b.Note(i * 0.3f, 0.28f, SynthBuffer.Midi(steps[i]), 0.3f, SynthWave.Triangle, attack: 0.01f, release: 0.05f);
        // Starts where a fourth step would fall and fills the rest of the 1.6 s, gliding from note
        // 64 to 62.
        b.Note(0.9f, 0.7f, SynthBuffer.Midi(64), 0.32f, SynthWave.Triangle, attack: 0.01f, decay: 1.2f, release: 0.2f, vibrato: 6f, glideTo: SynthBuffer.Midi(62));
    }

    // 4 bars at 120 bpm (8 s): C G Am F, bass in eighths, a pentatonic tune, kick and hats.
    // Every note ends inside the loop, so it repeats without a seam.
    static void MakeMusic(SynthBuffer b)
    {
        const float eighth = 0.25f;
        int[] roots = { 48, 43, 45, 41 };
        int[] tune =
        {
            76, -1, 79, 76, 74, -1, 72, -1,   74, -1, 74, 79, 76, -1, 74, -1,
            72, -1, 76, 72, 69, -1, 72, 74,   72, -1, 69, -1, 67, -1, -1, -1,
        };
        for (int bar = 0; bar < 4; bar++)
        {
            for (int e = 0; e < 8; e++)
            {
                // Bar 1, eighth 3 gives (8 + 3) * 0.25 = 2.75 s, and its odd eighth lifts the bass
                // an octave, from 43 to 55.
                float t = (bar * 8 + e) * eighth;
                int note = roots[bar] + (e % 2 == 1 ? 12 : 0);
                b.Note(t, eighth * 0.9f, SynthBuffer.Midi(note), 0.22f, SynthWave.Triangle, attack: 0.004f, decay: 3f, release: 0.03f);
                if (e % 2 == 1) b.Note(t, 0.04f, 0f, 0.05f, SynthWave.Noise, attack: 0.001f, release: 0.03f);
                if (e % 4 == 0) b.Kick(t, 0.4f);
            }
        }
        for (int i = 0; i < tune.Length; i++)
        {
            // A negative entry starts no note; it is a rest, or lengthens the note before it.
            if (tune[i] < 0) continue;
            // A note takes in at most one following rest: the opening 76 lasts two eighths (0.475
            // s), while the closing 67, with three rests after it, also stops at two.
            int len = 1;
            while (i + len < tune.Length && tune[i + len] < 0 && len < 2) len++;
            b.Note(i * eighth, len * eighth * 0.95f, SynthBuffer.Midi(tune[i]), 0.12f, SynthWave.SoftSquare, attack: 0.01f, decay: 1.5f, release: 0.04f);
        }
    }
}
