namespace Engine;

/// <summary>
/// Whether opening the sound device is worth a try. On Linux, a machine with neither a sound card nor a
/// sound server makes the audio library print a page of the system sound library's own errors before it
/// gives up; this looks first. Elsewhere, and whenever in doubt, the answer is yes.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool WorthOpening() =>
        WorthOpening(OperatingSystem.IsLinux(), "/proc/asound/cards",
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), Environment.GetEnvironmentVariable("PULSE_SERVER"));

    internal static bool WorthOpening(bool linux, string cardsFile, string? runtimeDir, string? pulseServer) =>
        !linux || HasSoundServer(runtimeDir, pulseServer) || HasSoundCard(cardsFile);

    private static bool HasSoundServer(string? runtimeDir, string? pulseServer) =>
        !string.IsNullOrEmpty(pulseServer) ||
        (!string.IsNullOrEmpty(runtimeDir) &&
         (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));

    private static bool HasSoundCard(string cardsFile)
    {
        try
        {
            // No sound driver at all leaves no such file.
            return File.Exists(cardsFile) && !File.ReadAllText(cardsFile).Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
