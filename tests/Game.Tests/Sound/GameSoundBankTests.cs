using Engine;
using Xunit;

namespace Game.Tests.Sound;

public class GameSoundBankTests
{
    public static TheoryData<string> Names => new(GameSoundBank.Names);

    /// <summary>Set SOUNDS_REGENERATE=1 to write the recipes' output over the committed files instead of comparing.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Generator_reproduces_the_committed_file_byte_for_byte(string name)
    {
        byte[] generated = GameSoundBank.Generate(name);
        string committed = CommittedPath(name);
        if (Environment.GetEnvironmentVariable("SOUNDS_REGENERATE") == "1") File.WriteAllBytes(committed, generated);
        Assert.True(File.Exists(committed), committed + " is missing");
        Assert.True(generated.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), name + " differs from its recipe");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_small_mono_audible_and_below_full_scale(string name)
    {
        var clip = WavFile.Read(Committed(name), name, out string error);
        Assert.True(clip is not null, error);
        Assert.Equal(1, clip!.Channels);
        Assert.Equal(22050, clip.Frequency);
        bool music = name.StartsWith("music_", StringComparison.Ordinal);
        if (music) Assert.InRange(clip.Length, 8f, 16f);
        else Assert.InRange(clip.Length, 0.1f, 2.5f);
        int peak = 0;
        double sum = 0;
        foreach (short s in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += (double)s * s;
        }
        double rms = Math.Sqrt(sum / clip.Samples.Length) / 32768;
        Assert.InRange(peak, 16000, 32000);
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:F3})");
    }

    [Fact]
    public void Music_loops_join_without_a_jump_at_the_seam()
    {
        foreach (var name in GameSoundBank.Music)
        {
            var s = WavFile.Read(Committed(name), name, out _)!.Samples;
            // The wrapped tail makes the last sample flow into the first like any two neighbours.
            int seam = Math.Abs(s[^1] - s[0]);
            int typical = 0;
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical, $"{name}: seam step {seam} above the largest step inside {typical}");
        }
    }

    // The committed files are what the first test proves equal to the recipes, and reading them is far quicker than rendering.
    private static byte[] Committed(string name) => File.ReadAllBytes(CommittedPath(name));

    private static string CommittedPath(string name) => Path.Combine(SourceSoundsFolder(), name + AudioClipLoader.FileExtension);

    private static string SourceSoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "NumberBall.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "content", GameSoundBank.Folder);
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
