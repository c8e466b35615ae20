using System.CommandLine;
using App;

namespace Tools;

/// <summary>
/// Checks of option values, added to the options themselves so that a wrong value is a parse error
/// (one line, exit 2) before anything runs, and so that the fuzz harness can try argument lists
/// without running them.
/// </summary>
public static class OptionChecks
{
    public static Option<int> AtLeast(this Option<int> option, int min) =>
        option.Checked(value => value < min ? $"{option.Name} must be at least {min}, got {value}" : null);

    public static Option<double> Share(this Option<double> option) =>
        option.Checked(value => value is >= 0 and <= 1 ? null : $"{option.Name} must lie in 0..1, got {value}");

    public static Option<FileInfo?> FileToWrite(this Option<FileInfo?> option) =>
        option.Checked(file => file is null ? null : PathCheck.FileToWrite(option.Name, file.FullName));

    public static Option<FileInfo?> Png(this Option<FileInfo?> option) =>
        option.Checked(file => file is null ? null
            : !file.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? $"{option.Name} {file.FullName} must be a .png file"
            : PathCheck.FileToWrite(option.Name, file.FullName));

    public static Option<DirectoryInfo?> FolderToWrite(this Option<DirectoryInfo?> option) =>
        option.Checked(folder => folder is null ? null : PathCheck.FolderToWrite(option.Name, folder.FullName));

    public static Option<FileInfo[]> FilesToRead(this Option<FileInfo[]> option) =>
        option.Checked(files => (files ?? []).Select(f => PathCheck.FileToRead(option.Name, f.FullName)).FirstOrDefault(p => p is not null));

    /// <summary>Adds <paramref name="problem"/> (the value's problem in words, or null) as a check of <paramref name="option"/>.</summary>
    public static Option<T> Checked<T>(this Option<T> option, Func<T, string?> problem)
    {
        option.Validators.Add(result =>
        {
            try
            {
                if (problem(result.GetValueOrDefault<T>()!) is { } text) result.AddError(text);
            }
            // A value that cannot even be read as a path (a null character) is said so, not thrown.
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                result.AddError($"{option.Name}: {e.Message}");
            }
        });
        return option;
    }
}
