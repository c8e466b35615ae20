/*
 * Checks the game's sound files against the recipes that generate them, and against limits on
 * length, loudness and looping. Effects are WAV files and must match their recipe exactly; music
 * is Ogg Vorbis, which loses detail, so it is compared by length and by signal-to-noise ratio.
 * Most tests read a file through Decode, which picks the decoder by kind and fails with the
 * decoder's own message. The theory data comes from GameSoundBank, so a name added there is tested
 * without changes here.
 */
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Sound;

public class GameSoundBankTests
{
    public static TheoryData<string> Names => new(GameSoundBank.Names);
    public static TheoryData<string> Effects => new(GameSoundBank.Names.Where(n => !GameSoundBank.IsMusic(n)));
    public static TheoryData<string> Music => new(GameSoundBank.Music);

    /// <summary>Set SOUNDS_REGENERATE=1 to write the recipes' output over the committed files instead of comparing (the music needs the tools' "sounds" command).</summary>
    [Theory]
    [MemberData(nameof(Effects))]
    public void Generator_reproduces_the_committed_effect_byte_for_byte(string name)
    {
        byte[] generated = GameSoundBank.Generate(name);
        string committed = CommittedPath(name);
        // Written before the comparison, so a regenerating run compares the file with what it has
        // just written.
        if (Environment.GetEnvironmentVariable("SOUNDS_REGENERATE") == "1") File.WriteAllBytes(committed, generated);
        Assert.True(File.Exists(committed), committed + " is missing");
        Assert.True(generated.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), name + " differs from its recipe");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void The_committed_music_decodes_to_the_recipe_s_length_and_close_to_its_waveform(string name)
    {
        var recipe = WavFile.Read(GameSoundBank.Generate(name), name, out _)!;
        var shipped = Decode(name);
        Assert.Equal(recipe.Frequency, shipped.Frequency);
        // Equal frame counts are required first, because the loop below indexes both sample arrays
        // with the recipe's length.
        Assert.Equal(recipe.FrameCount, shipped.FrameCount);
        double signal = 0, noise = 0;
        for (int i = 0; i < recipe.Samples.Length; i++)
        {
            double s = recipe.Samples[i], d = s - shipped.Samples[i];
            signal += s * s;
            noise += d * d;
        }
        double snr = 10 * Math.Log10(signal / noise);
        // 15 dB means the recipe's energy is about 32 times that of the error. An exact match
        // divides by zero and gives infinity, which passes; a silent recipe matched exactly gives
        // NaN, which fails.
        Assert.True(snr > 15, $"{name}: the encoding is {snr:F1} dB above its error, too far from the recipe");
    }

    [Fact]
    public void The_loader_reads_the_music_s_ogg_and_the_effects_wav_by_the_same_kind_of_path()
    {
        // Both paths leave out the extension, so the loader has to find the right format by
        // itself. A failed load gives null and fails the comparison.
        var music = AudioClipLoader.Load(GameSoundBank.Folder + "/" + GameSoundBank.Music[0]);
        var effect = AudioClipLoader.Load(GameSoundBank.Folder + "/" + GameSoundBank.GateUp);
        Assert.Equal(Decode(GameSoundBank.Music[0]).FrameCount, music?.FrameCount);
        Assert.Equal(Decode(GameSoundBank.GateUp).Samples.ToArray(), effect?.Samples.ToArray());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_small_mono_audible_and_below_full_scale(string name)
    {
        var clip = Decode(name);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22050, clip.Frequency);
        bool music = name.StartsWith("music_", StringComparison.Ordinal);
        if (music) Assert.InRange(clip.Length, 8f, 16f);
        else Assert.InRange(clip.Length, 0.1f, 2.5f);
        int peak = 0;
        double sum = 0;
        foreach (short s in clip.Samples)
        {
            // Widened to int first, because Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += (double)s * s;
        }
        double rms = Math.Sqrt(sum / clip.Samples.Length) / 32768;
        // Out of 32768 this is about half to just under full scale.
        Assert.InRange(peak, 16000, 32000);
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:F3})");
    }

    [Fact]
    public void Music_loops_join_without_a_jump_at_the_seam()
    {
        foreach (var name in GameSoundBank.Music)
        {
            // A looping clip plays its last sample right before its first, so that step is held to
            // the largest step between neighbours inside the clip.
            var s = Decode(name).Samples;
            // The wrapped tail makes the last sample flow into the first like any two neighbours.
            int seam = Math.Abs(s[^1] - s[0]);
            int typical = 0;
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical, $"{name}: seam step {seam} above the largest step inside {typical}");
        }
    }

    // The committed files are what the first test proves equal to the recipes, and reading them is far quicker than rendering.
    private static byte[] Committed(string name) => File.ReadAllBytes(CommittedPath(name));

    private static AudioClip Decode(string name)
    {
        byte[] bytes = Committed(name);
        var clip = GameSoundBank.IsMusic(name) ? OggVorbisFile.Read(bytes, name, out string error) : WavFile.Read(bytes, name, out error);
        Assert.True(clip is not null, error);
        return clip!;
    }

    private static string CommittedPath(string name) => SourceContent.Path(GameSoundBank.Folder, GameSoundBank.FileName(name));
}
