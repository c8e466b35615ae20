/*
 * Checks when AudioDeviceProbe.WorthOpening advises opening the sound device. The card list,
 * runtime folder and server value are passed in, so the result does not depend on the machine.
 * Each case gets its own temporary folder and writes only the inputs that are not null.
 */
using Xunit;

namespace Engine.Tests;

public sealed class AudioDeviceProbeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "audio-probe-" + Guid.NewGuid().ToString("N"));

    public AudioDeviceProbeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, null, null, false)]                                       // no sound driver, no server
    [InlineData("--- no soundcards ---\n", null, null, false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", null, null, true)]
    [InlineData("--- no soundcards ---\n", "pipewire-0", null, true)]
    [InlineData(null, "pulse/native", null, true)]
    [InlineData(null, null, "tcp:192.168.1.5", true)]
    public void The_device_is_tried_with_a_sound_card_or_a_sound_server(string? cards, string? socket, string? pulseServer, bool expected)
    {
        // For a null case this path names a file that does not exist, which must count as no card.
        string cardsFile = Path.Combine(_dir, "cards");
        if (cards is not null) File.WriteAllText(cardsFile, cards);
        string runtime = Path.Combine(_dir, "run");
        if (socket is not null)
        {
            // "pulse/native" needs its parent folder first. An ordinary file stands for the
            // socket, so its presence alone decides.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(runtime, socket))!);
            File.WriteAllText(Path.Combine(runtime, socket), "");
        }

        Assert.Equal(expected, AudioDeviceProbe.WorthOpening(linux: true, cardsFile, runtime, pulseServer));
        Assert.True(AudioDeviceProbe.WorthOpening(linux: false, cardsFile, runtime, pulseServer), "elsewhere the device is always tried");
    }
}
