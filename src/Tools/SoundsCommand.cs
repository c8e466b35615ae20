/*
 * Renders every sound the bank names into one folder. Run takes each sound's WAV bytes from
 * GameSoundBank and writes effects unchanged, while Encode pipes music through an external encoder
 * process. The first failed encode ends the run with exit code 1, and files written before it
 * stay.
 */
using System.CommandLine;
using System.Diagnostics;
using Game;

namespace Tools;

/// <summary>
/// The "sounds" command: renders the game's sound recipes into content files. Effects are written as WAV;
/// the music is encoded to Ogg Vorbis by Debian's oggenc (package vorbis-tools), with a fixed stream serial
/// so that the same recipe always gives the same bytes.
/// </summary>
public static class SoundsCommand
{
    public const string Encoder = "oggenc";

    public static Command Create()
    {
        // The default is a relative path, resolved against the current directory; started outside
        // the repository root, the command creates that folder tree there.
        var output = new Option<DirectoryInfo>("--output")
        {
            Description = "Folder to write the sound files into.",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("src", "Game", "content", GameSoundBank.Folder)),
        };
        var command = new Command("sounds", "Render the game's sounds: effects as WAV, music as Ogg Vorbis (needs oggenc).") { output };
        command.SetAction(result => Run(result.GetValue(output)!.FullName));
        return command;
    }

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in GameSoundBank.Names)
        {
            string path = Path.Combine(folder, GameSoundBank.FileName(name));
            byte[] wav = GameSoundBank.Generate(name);
            if (!GameSoundBank.IsMusic(name)) File.WriteAllBytes(path, wav);
            else if (!Encode(wav, path)) return 1;
            Console.WriteLine("wrote " + path);
        }
        return 0;
    }

    private static bool Encode(byte[] wav, string path)
    {
        // The last "-" makes the encoder read the WAV from standard input, so no temporary file is
        // needed.
        var start = new ProcessStartInfo(Encoder, ["-Q", "-q", "4", "--serial", "1", "-o", path, "-"])
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
        };
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Start throws this when the program cannot be launched; null leads to the message
            // below.
            process = null;
        }
        if (process is null)
        {
            Console.Error.WriteLine($"{path}: {Encoder} not found (install Debian's vorbis-tools)");
            return false;
        }
        using (process)
        {
            // Reading begins before the write, so an encoder blocked on a full error pipe cannot
            // stall both processes.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardInput.BaseStream.Write(wav);
            // Signals end of input; without it the encoder would wait for more and WaitForExit
            // would not return.
            process.StandardInput.Close();
            process.WaitForExit();
            if (process.ExitCode == 0) return true;
            Console.Error.WriteLine($"{path}: {Encoder} failed ({process.ExitCode}): {errors.Result.Trim()}");
            return false;
        }
    }
}
