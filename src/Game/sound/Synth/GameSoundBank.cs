/*
 * Builds sounds from code: Generate picks a recipe by name, the recipe adds tones and noise to a
 * SoundSynth buffer, and ToWav scales the loudest sample to the given peak. Gains therefore set
 * only the balance inside one sound, and the peak sets its level. The one-shot effects need a
 * buffer long enough for their last note and its release, since samples past the end are dropped.
 * Tune writes into looping buffers instead, where such samples wrap to the start, and reads its
 * chords and melody from short text. Noise seeds are fixed numbers, which keeps the output
 * repeatable.
 */
using Engine;

namespace Game;

/// <summary>
/// The recipes of the game's sounds. The files under content/sounds are this class's output (the tools
/// program's "sounds" command writes them), committed so the game loads them like any content: effects as
/// WAV, which a test checks byte for byte, and the music as Ogg Vorbis, which a test checks decodes close
/// to the recipe.
/// </summary>
internal static class GameSoundBank
{
    /// <summary>Folder of the files under the content folder, and the sound manager's root path.</summary>
    public const string Folder = "sounds";

    /// <summary>
    /// Generate matches these names and those in Music as literals, so a name added here needs its
    /// own case there or it throws.
    /// </summary>
    public static readonly string[] Hits = ["hit_0", "hit_1", "hit_2"];
    public const string GateUp = "gate_up";
    public const string GateDown = "gate_down";
    public const string LevelComplete = "level_complete";
    public const string LevelFailed = "level_failed";
    public static readonly string[] Music = ["music_0", "music_1", "music_2"];

    public static IEnumerable<string> Names => [.. Hits, GateUp, GateDown, LevelComplete, LevelFailed, .. Music];

    public static bool IsMusic(string name) => Music.Contains(name);

    /// <summary>The content file of one sound: music is shipped as Ogg Vorbis, effects as WAV.</summary>
    public static string FileName(string name) => name + (IsMusic(name) ? AudioClipLoader.OggFileExtension : AudioClipLoader.FileExtension);

    /// <summary>
    /// Amplitudes of the partials, starting at the fundamental: Warm adds the double frequency at
    /// 0.3. Tone leaves out partials at or above 11025 Hz, so high notes come out plainer.
    /// </summary>
    private static readonly double[] Pure = [1];
    private static readonly double[] Warm = [1, 0.3];
    private static readonly double[] Bright = [1, 0.5, 0.25];
    private static readonly double[] Bell = [1, 0.35, 0.15, 0.06];
    private static readonly double[] Reed = [1, 0.45, 0.25, 0.12];
    private static readonly double[] Pluck = [1, 0.5, 0.22, 0.12, 0.05];
    private static readonly double[] Pad = [1, 0.25, 0.1];
    private static readonly double[] Bass = [1, 0.45, 0.2, 0.1];

    /// <summary>The recipe's output of one sound, as a WAV file.</summary>
    public static byte[] Generate(string name) => name switch
    {
        "hit_0" => SoftPop(),
        "hit_1" => Thwack(),
        "hit_2" => Crunch(),
        GateUp => Chime([84, 88, 91], 0.05, 0.5),
        GateDown => Droop(),
        LevelComplete => Fanfare(),
        LevelFailed => SadTrombone(),
        "music_0" => Tune(150, ["C", "G", "Am", "F", "C", "G", "F", "G"],
            ["E5:1 G5:1 C6:1.5 B5:0.5", "D6:1 B5:1 G5:2", "C6:1 A5:1 E5:1.5 G5:0.5", "A5:1 F5:1 C5:2",
             "E5:0.5 F5:0.5 G5:1 C6:1 E6:1", "D6:1.5 C6:0.5 B5:1 G5:1", "A5:1 C6:1 F6:1 E6:0.5 D6:0.5", "D6:1 B5:1 G5:1 -:1"],
            kick: "x...x...", snare: "..x...x.", hat: "xxxxxxxx"),
        "music_1" => Tune(140, ["Am", "F", "C", "G", "Am", "F", "G", "E"],
            ["E5:0.5 A5:0.5 C6:1 B5:0.5 A5:0.5 E5:1", "F5:0.5 A5:0.5 C6:1 D6:0.5 C6:0.5 A5:1", "G5:0.5 C6:0.5 E6:1 D6:0.5 C6:0.5 G5:1", "B5:1 D6:1 G5:1 B5:1",
             "A5:0.5 B5:0.5 C6:0.5 E6:0.5 D6:1 C6:1", "C6:0.5 A5:0.5 F5:1 A5:1 C6:1", "B5:0.5 D6:0.5 G6:1 F6:0.5 E6:0.5 D6:1", "E6:1 B5:1 G#5:1 E5:1"],
            kick: "x.x.x.x.", snare: "..x...x.", hat: ".x.x.x.x"),
        "music_2" => Tune(160, ["F", "Dm", "Gm", "C", "F", "Dm", "Gm", "C"],
            ["C6:1 A5:0.5 C6:0.5 F6:1 C6:1", "D6:1 A5:1 F5:1 A5:1", "Bb5:1 D6:0.5 Bb5:0.5 G5:1 Bb5:1", "C6:1.5 E5:0.5 G5:1 C6:1",
             "F6:0.5 E6:0.5 C6:1 A5:1 C6:1", "D6:0.5 E6:0.5 F6:1 D6:1 A5:1", "G5:0.5 A5:0.5 Bb5:1 D6:1 G6:1", "E6:1 C6:1 G5:1 -:1"],
            kick: "x..x.x..", snare: "..x...x.", hat: "xxxxxxxx"),
        _ => throw new ArgumentException("no recipe for sound " + name, nameof(name)),
    };

    private static byte[] SoftPop()
    {
        var s = new SoundSynth(0.2);
        // The fall is fast at first: halfway through, three quarters of the glide is done, so 200
        // Hz is already down to 95. Length equals decay, so the envelope is almost zero at the
        // cut: (0.002 / 0.14)^3 is about 0.000003.
        s.Tone(0, 0.14, 200, Envelope.Percussive(0.14), 1.0, Warm, glideTo: 60);
        s.Noise(0, 0.04, 3500, 900, Envelope.Percussive(0.04, 2), 0.5, seed: 11);
        return s.ToWav(0.85);
    }

    private static byte[] Thwack()
    {
        var s = new SoundSynth(0.2);
        s.Tone(0, 0.12, 320, Envelope.Percussive(0.12), 0.8, Bright, glideTo: 80);
        s.Noise(0, 0.07, 6000, 1200, Envelope.Percussive(0.07, 2), 0.7, seed: 23);
        // A short, higher tone on top of the body and the noise marks the moment of impact.
        s.Tone(0, 0.05, 900, Envelope.Percussive(0.05, 2), 0.25, Pure, glideTo: 500);
        return s.ToWav(0.85);
    }

    private static byte[] Crunch()
    {
        var s = new SoundSynth(0.24);
        s.Tone(0, 0.18, 160, Envelope.Percussive(0.18), 1.0, [1, 0.4, 0.2], glideTo: 42);
        s.Noise(0, 0.12, 2500, 500, Envelope.Percussive(0.12, 2), 0.8, seed: 37);
        // Starts 10 ms after the body and keeps only what lies above the sliding cutoff, so it
        // adds a bright edge over the low-passed noise.
        s.Noise(0.01, 0.06, 7000, 3000, Envelope.Percussive(0.06, 2), 0.3, seed: 41, highPass: true);
        return s.ToWav(0.85);
    }

    /// <summary>Quick rising notes, the last one ringing.</summary>
    private static byte[] Chime(int[] notes, double spacing, double ring)
    {
        // Three notes spaced 0.05 with a ring of 0.5 need 0.65 seconds.
        var s = new SoundSynth(spacing * notes.Length + ring);
        var env = new Envelope(0.003, 0.12, 0.25, 0.1);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Inner notes last 1.2 spacings and so overlap the next one. The last is held for half
            // the ring, which leaves room for its 0.1 second release.
            s.Tone(i * spacing, last ? ring * 0.5 : spacing * 1.2, SoundSynth.NoteFrequency(notes[i]), env, 0.5, Bell);
        }
        return s.ToWav(0.8);
    }

    private static byte[] Droop()
    {
        var s = new SoundSynth(0.4);
        var env = new Envelope(0.004, 0.15, 0.3, 0.08);
        s.Tone(0, 0.1, SoundSynth.NoteFrequency(76), env, 0.6, Warm, glideTo: SoundSynth.NoteFrequency(74));
        // Starts as the first glide's held part ends and falls further, five semitones against
        // two. It ends at 0.1 + 0.18 + 0.08 = 0.36 seconds, inside the buffer.
        s.Tone(0.1, 0.18, SoundSynth.NoteFrequency(69), env, 0.6, Warm, glideTo: SoundSynth.NoteFrequency(64));
        return s.ToWav(0.75);
    }

    private static byte[] Fanfare()
    {
        var s = new SoundSynth(1.5);
        int[] arpeggio = [72, 76, 79, 84];
        var pluck = new Envelope(0.004, 0.15, 0.3, 0.1);
        for (int i = 0; i < arpeggio.Length; i++) s.Tone(i * 0.11, 0.2, SoundSynth.NoteFrequency(arpeggio[i]), pluck, 0.4, Bell);
        var held = new Envelope(0.01, 0.3, 0.55, 0.45);
        // The four notes return together at 0.44, the step after the arpeggio's last note at 0.33.
        // With the release they end at 1.44 of 1.5 seconds.
        foreach (int note in arpeggio) s.Tone(0.44, 0.55, SoundSynth.NoteFrequency(note), held, 0.25, Reed);
        s.Tone(0.44, 0.3, SoundSynth.NoteFrequency(91), new Envelope(0.003, 0.25, 0.2, 0.3), 0.15, Bell);
        return s.ToWav(0.85);
    }

    private static byte[] SadTrombone()
    {
        var s = new SoundSynth(2.1);
        var env = new Envelope(0.015, 0.15, 0.6, 0.12);
        int[] notes = [67, 66, 65];
        // Each note sounds for 0.26 + 0.12 = 0.38 seconds against a step of 0.32, so its release
        // runs into the next note.
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.32, 0.26, SoundSynth.NoteFrequency(notes[i]), env, 0.5, Reed);
        // Starts on the fourth step, 3 * 0.32, then sags two semitones and ends at 2.01 of 2.1
        // seconds.
        s.Tone(0.96, 0.75, SoundSynth.NoteFrequency(64), new Envelope(0.015, 0.3, 0.6, 0.3), 0.5, Reed, glideTo: SoundSynth.NoteFrequency(62));
        return s.ToWav(0.8);
    }

    /// <summary>
    /// A looping tune: a pad and a bass line on the chords (one a bar), a plucked lead with a dotted-eighth
    /// echo, and drums from eighth-note patterns ('x' = hit).
    /// </summary>
    private static byte[] Tune(int bpm, string[] chords, string[] lead, string kick, string snare, string hat)
    {
        // Bars have four beats: at 150 bpm a beat is 0.4 seconds, a bar 1.6 and eight chords 12.8.
        // The lead needs one string per chord and each drum pattern eight characters, or indexing
        // throws.
        double beat = 60.0 / bpm, bar = 4 * beat;
        var mix = new SoundSynth(chords.Length * bar, loop: true);
        // The lead gets its own buffer so that the echo applies to it alone.
        var melody = new SoundSynth(chords.Length * bar, loop: true);
        var padEnv = new Envelope(0.08, 0.4, 0.6, 0.3);
        var bassEnv = new Envelope(0.005, 0.2, 0.5, 0.05);
        var leadEnv = new Envelope(0.004, 0.25, 0.3, 0.12);
        (double At, double Beats, int Offset)[] bassLine = [(0, 1, 0), (1.5, 0.5, 0), (2, 1, 0), (3, 0.5, 12), (3.5, 0.5, 7)];
        for (int b = 0; b < chords.Length; b++)
        {
            double start = b * bar;
            var (root, third) = ParseChord(chords[b]);
            // Root, third and fifth: C gives 60, 64, 67 and Am gives 57, 60, 64.
            foreach (int note in new[] { root, root + third, root + 7 })
                mix.Tone(start, bar, SoundSynth.NoteFrequency(note), padEnv, 0.07, Pad);
            // Times are in beats and offsets in semitones above the root an octave down. For C
            // that is 48 three times, then 60 and 55. The factor 0.9 starts the release before the
            // next note is due.
            foreach (var (at, beats, offset) in bassLine)
                mix.Tone(start + at * beat, beats * beat * 0.9, SoundSynth.NoteFrequency(root - 12 + offset), bassEnv, 0.28, Bass);
            // Runs through the bar by the token lengths, which should add up to four beats; their
            // sum is not checked, and a longer line would run into the next bar.
            double t = start;
            foreach (var token in lead[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                // The invariant culture reads "1.5" the same on machines that use a decimal comma.
                double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                // A rest adds no tone but still moves the time on below.
                if (parts[0] != "-") melody.Tone(t, beats * beat * 0.9, SoundSynth.NoteFrequency(ParseNote(parts[0])), leadEnv, 0.22, Pluck);
                t += beats * beat;
            }
            for (int e = 0; e < 8; e++)
            {
                double at = start + e * beat / 2;
                // Eighths add at most 28, less than the 32 between bars, so no two eighths of the
                // tune share this number.
                uint seed = (uint)(1000 + b * 32 + e * 4);
                if (kick[e] == 'x') mix.Tone(at, 0.16, 150, Envelope.Percussive(0.16), 0.55, Pure, glideTo: 45);
                if (snare[e] == 'x')
                {
                    // A snare is a noise burst with a short falling tone under it for body.
                    mix.Noise(at, 0.13, 4000, 2500, Envelope.Percussive(0.13, 2), 0.22, seed);
                    mix.Tone(at, 0.08, 220, Envelope.Percussive(0.08, 2), 0.12, Pure, glideTo: 160);
                }
                // Even eighths fall on the beat and are louder, which gives the hat its pulse.
                if (hat[e] == 'x') mix.Noise(at, 0.035, 6000, 6000, Envelope.Percussive(0.035, 2), e % 2 == 0 ? 0.09 : 0.06, seed + 1, highPass: true);
            }
        }
        // Must follow the loop, as it copies the lead as it stands. The first pass is the dry lead
        // at gain 1, then two echoes at 0.35 and 0.1225; at 150 bpm they are 0.3 seconds apart.
        mix.AddEchoed(melody, 1, 0.75 * beat, 0.35, 2);
        return mix.ToWav(0.7);
    }

    /// <summary>"C", "F#", "Bb", "Am": the root as a MIDI note between F3 and E4, and the third (4 major, 3 minor).</summary>
    private static (int Root, int Third) ParseChord(string chord)
    {
        bool minor = chord.EndsWith('m');
        int pitchClass = PitchClass(minor ? chord[..^1] : chord);
        int root = 48 + pitchClass;
        // C moves from 48 to 60 while F stays at 53, so chords keep to one register whatever their
        // letter.
        if (root < 53) root += 12;
        return (root, minor ? 3 : 4);
    }

    /// <summary>"G#5" → MIDI 80.</summary>
    private static int ParseNote(string note)
    {
        // The octave is a single last digit. "G#5" has pitch class 8, so the note is 12 * 6 + 8 =
        // 80.
        int octave = note[^1] - '0';
        return 12 * (octave + 1) + PitchClass(note[..^1]);
    }

    private static int PitchClass(string name)
    {
        int pc = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
        // Any second character other than '#' lowers the note, so "Bb" is 11 - 1 = 10.
        if (name.Length > 1) pc += name[1] == '#' ? 1 : -1;
        // Adding 12 before the remainder keeps the result in 0 to 11: "Cb" goes from -1 to 11 and
        // "B#" from 12 to 0.
        return (pc + 12) % 12;
    }
}
