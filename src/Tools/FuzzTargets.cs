using System.Text;
using System.Text.Json;
using App;
using Brindle.DadedOdizaz;
using Engine;
using Game;
using GPUAnimationBaker;
using MeshVoxelization;

namespace Tools;

/// <summary>
/// Every parser of outside input the program has, each fed through the code path the game uses: the
/// preference file, the two records stored in it, level files and the level list, voxel models in both
/// formats, input scripts, the analytics settings file, WAV and Ogg Vorbis files, rigged glTF figures, baked animation files and the command
/// line. Seeds are the shipped content files and small valid examples.
/// </summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        PreferenceFile(), SaveDataRecord(), TestKitRecord(), LevelFile(), LevelPlay(), LevelList(), Vox(), VoxelText(),
        InputScript(), AnalyticsSettingsFile(), Wav(), Ogg(), Gltf(), BakedAnimation(), CommandLine(),
    ];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static FuzzTarget PreferenceFile() => new()
    {
        Name = "prefs",
        IsText = true,
        Seeds = () =>
        [
            Utf8(JsonSerializer.Serialize(new Dictionary<string, string>
            {
                [SaveData.SAVE_DATA_KEY] = JsonRecord.ToJson(new SaveDataModel { LevelIndex = 3 }),
                [CpiTestKit.playerPrefsSaveDataKey] = JsonRecord.ToJson(new CpiTestKit.SaveData { totalPlayTime = 81.25, levelIndex = 4 }),
                ["SoundMuted"] = "1",
            }, new JsonSerializerOptions { WriteIndented = true })),
            Utf8("{}"),
        ],
        Open = work =>
        {
            string file = Path.Combine(work, PreferenceStore.FileName);
            return (data =>
            {
                File.WriteAllBytes(file, data);
                using var store = new PreferenceStore(work);
                store.GetString(SaveData.SAVE_DATA_KEY);
                // The copies a refused file leaves are the store's to keep, not the next input's to step over.
                foreach (var copy in Directory.GetFiles(work, PreferenceStore.FileName + PreferenceStore.CorruptSuffix + "*")) File.Delete(copy);
                return new FuzzVerdict(!HasErrors(), file);
            }, () => { });
        },
    };

    private static FuzzTarget SaveDataRecord() => new()
    {
        Name = "save-data",
        IsText = true,
        Seeds = () =>
        [
            Utf8(JsonRecord.ToJson(new SaveDataModel { LevelIndex = 5, MoneyBalance = 1200, SizeUpLumpCurrentLevel = 3 })),
            Utf8("{\"LevelIndex\":2}"),
        ],
        Open = work => InPreferenceStore(work, store => data =>
        {
            store.DeleteAll();
            Prefs.SetString(SaveData.SAVE_DATA_KEY, Encoding.UTF8.GetString(data));
            SaveData.Load().Log();
            return new FuzzVerdict(!HasErrors(), store.FilePath!);
        }),
    };

    private static FuzzTarget TestKitRecord() => new()
    {
        Name = "test-kit-record",
        IsText = true,
        Seeds = () => [Utf8(JsonRecord.ToJson(new CpiTestKit.SaveData { totalPlayTime = 1234.5, levelIndex = 12 }))],
        Open = work =>
        {
            var world = new World(0);
            var (parse, close) = InPreferenceStore(work, store => data =>
            {
                store.DeleteAll();
                Prefs.SetString(CpiTestKit.playerPrefsSaveDataKey, Encoding.UTF8.GetString(data));
                var go = new GameObject("Test Kit");
                var kit = go.AddComponent<CpiTestKit>();
                kit.OnLevelStart();
                kit.OnLevelEnd(justLooped: false);
                EngineObject.DestroyImmediate(go);
                bool refused = Log.Captured.Any(l => l.Level == LogLevel.Exception);
                return new FuzzVerdict(!refused, store.FilePath!);
            });
            return (parse, () => { close(); world.Dispose(); });
        },
    };

    private static FuzzTarget LevelFile() => new()
    {
        Name = "level",
        IsText = true,
        Seeds = () => ContentFiles("levels", "level*.json"),
        Open = work =>
        {
            // With the shipped content registered, level files build their crowds and enemies as in the game.
            RestoreShippedLevels();
            string file = Path.Combine(work, "fuzzed.json");
            File.WriteAllText(Path.Combine(work, RunnerContent.ListFileName), "{\"levels\":[\"fuzzed\"]}");
            return (data =>
            {
                File.WriteAllBytes(file, data);
                return new FuzzVerdict(RunnerContent.Register(work, LevelPlacements.Shipped).Levels.Count == 1, file);
            }, RestoreShippedLevels);
        },
    };

    /// <summary>Frames a level the reader accepted is played for (four seconds), with the bot steering.</summary>
    private const int PlayedFrames = 240;

    private static FuzzTarget LevelPlay() => new()
    {
        Name = "level-play",
        IsText = true,
        Seeds = () => ContentFiles("levels", "level*.json"),
        Open = work =>
        {
            RestoreShippedLevels();
            string file = Path.Combine(work, "fuzzed.json");
            File.WriteAllText(Path.Combine(work, RunnerContent.ListFileName), "{\"levels\":[\"fuzzed\"]}");
            var previous = Prefs.Store;
            Prefs.Use(new PreferenceStore());
            return (data =>
            {
                File.WriteAllBytes(file, data);
                var list = RunnerContent.Register(work, LevelPlacements.Shipped);
                if (list.Levels.Count == 0) return new FuzzVerdict(false, file);
                using var world = new World(1);
                world.Input.Source = new AutoplayBot();
                EngineObject.Instantiate(RunnerScene.CreateTemplate(list));
                for (int frame = 0; frame < PlayedFrames; frame++) world.Step(AppHost.FixedFrameTime);
                // A level the reader took plays without a problem line, or with one naming the level (builders know it by its name).
                return new FuzzVerdict(!Log.Captured.Any(l => l.Level != LogLevel.Info), Path.GetFileNameWithoutExtension(file));
            }, () =>
            {
                Prefs.Use(previous);
                RestoreShippedLevels();
            });
        },
    };

    private static FuzzTarget LevelList() => new()
    {
        Name = "level-list",
        IsText = true,
        Seeds = () => ContentFiles("levels", RunnerContent.ListFileName).Append(Utf8("{\"levels\":[\"level02\",\"level01\"]}")).ToList(),
        Open = work =>
        {
            foreach (var name in new[] { "level01", "level02" })
                File.Copy(Path.Combine(RunnerContent.LevelsFolder, name + ".json"), Path.Combine(work, name + ".json"), overwrite: true);
            string file = Path.Combine(work, RunnerContent.ListFileName);
            return (data =>
            {
                File.WriteAllBytes(file, data);
                RunnerContent.Register(work, LevelPlacements.None);
                // A list naming a file that is not there is reported with that file's name, in the same folder.
                return new FuzzVerdict(!HasErrors(), work);
            }, RestoreShippedLevels);
        },
    };

    private static FuzzTarget Vox() => new()
    {
        Name = "vox",
        Seeds = () => ContentFiles("voxels", "*.vox").Append(VoxScene()).ToList(),
        Open = work => ModelFile(Path.Combine(work, "model.vox")),
    };

    /// <summary>Two small models placed by a scene graph, so mutations reach the transform, group and shape nodes.</summary>
    private static byte[] VoxScene()
    {
        var cube = new VoxelModel("cube", 2, 2, 2);
        cube.Fill(new VoxelCoord(0, 0, 0), new VoxelCoord(1, 1, 1), 1);
        var post = new VoxelModel("post", 1, 3, 1);
        post.Fill(new VoxelCoord(0, 0, 0), new VoxelCoord(0, 2, 0), 2);
        return VoxFileWriter.WriteScene([("cube", cube, new VoxelCoord(-3, 0, 0)), ("post", post, new VoxelCoord(3, 1, 2))]);
    }

    private static FuzzTarget VoxelText() => new()
    {
        Name = "vxt",
        IsText = true,
        Seeds = () => ContentFiles("voxels", "*.vxt").Append(Utf8("size 2 2 1\ncolor r #FF0000\ncolor g #00ff00\nslice\nr.\ngr\n")).ToList(),
        Open = work => ModelFile(Path.Combine(work, "model.vxt")),
    };

    private static FuzzTarget InputScript() => new()
    {
        Name = "input-script",
        IsText = true,
        Seeds = () => [Utf8("# steer left then right\n30 down 0.5 0.3\n40 move 0.62 0.3\n90 move 0.45 0.3\n200 up 0.45 0.3\n420 down 0.5 0.3\n600 up 0.3 0.3\n")],
        Open = work =>
        {
            var world = new World(0);
            string file = Path.Combine(work, "input.txt");
            var sample = new PointerSample();
            return (data =>
            {
                File.WriteAllBytes(file, data);
                ScriptedInput input;
                try
                {
                    input = ScriptedInput.Load(file);
                }
                catch (FormatException e)
                {
                    // What the program does with it: the message is the error line.
                    Log.Error(e.Message);
                    return new FuzzVerdict(false, file);
                }
                foreach (var frame in input.Events.Select(e => e.Frame).Distinct().Take(1000)) input.Poll(frame, ref sample);
                return new FuzzVerdict(true, file);
            }, world.Dispose);
        },
    };

    private static FuzzTarget AnalyticsSettingsFile() => new()
    {
        Name = "analytics-settings",
        IsText = true,
        Seeds = () => [Utf8("{\"AdjustAppToken\":\"abcd1234efgh\",\"MaxSdkKey\":\"k-123\",\"AdjustLevelEndEventToken\":null}"), Utf8("{}")],
        Open = work =>
        {
            string previous = DataFolder.Path;
            DataFolder.Path = work;
            string file = Path.Combine(work, "analytics-settings.json");
            return (data =>
            {
                File.WriteAllBytes(file, data);
                _ = new AdKeysPrototype().AdjustAppToken;
                return new FuzzVerdict(!HasErrors(), file);
            }, () => DataFolder.Path = previous);
        },
    };

    private static FuzzTarget Wav() =>
        SoundFile("wav", AudioClipLoader.FileExtension, () => ContentFiles("sounds", "hit_*.wav").Append(WavWithExtraChunk()).ToList());

    private static FuzzTarget Ogg() =>
        SoundFile("ogg", AudioClipLoader.OggFileExtension, () => ContentFiles("sounds", "music_*" + AudioClipLoader.OggFileExtension));

    /// <summary>A sound file fed to the clip loader, which picks its decoder by the file's extension.</summary>
    private static FuzzTarget SoundFile(string name, string extension, Func<IReadOnlyList<byte[]>> seeds) => new()
    {
        Name = name,
        Seeds = seeds,
        Open = work =>
        {
            string path = Path.Combine(work, name);
            return (data =>
            {
                File.WriteAllBytes(path + extension, data);
                return new FuzzVerdict(AudioClipLoader.Load(path) is not null, path + extension);
            }, () => { });
        },
    };

    private static FuzzTarget Gltf() => new()
    {
        Name = "gltf",
        Seeds = () => ContentFiles(WalkerFigure.Folder, "*.glb"),
        Open = work =>
        {
            string file = Path.Combine(work, "figure.glb");
            return (data =>
            {
                File.WriteAllBytes(file, data);
                return new FuzzVerdict(GltfImporter.Load(file, out _) is not null, file);
            }, () => { });
        },
    };

    private static FuzzTarget BakedAnimation() => new()
    {
        Name = "baked-animation",
        Seeds = () => ContentFiles("baked", "*" + BakedAnimationFile.Extension),
        Open = work =>
        {
            string file = Path.Combine(work, "fuzzed" + BakedAnimationFile.Extension);
            return (data =>
            {
                File.WriteAllBytes(file, data);
                return new FuzzVerdict(BakedAnimationFile.Read(file) is not null, file);
            }, () => { });
        },
    };

    /// <summary>First argument of a command-line input that hands the rest to the tools program instead of the game.</summary>
    private const string ToolsProgram = "tools";

    private static FuzzTarget CommandLine() => new()
    {
        Name = "command-line",
        IsText = true,
        // One argument a line; a first line "tools" makes it the tools program's command line.
        Seeds = () =>
        [
            Utf8("--headless\n--frames\n120\n--seed\n7\n--autoplay\n--data-dir\ndata\n--log-file\nrun.log"),
            Utf8("--scene\nvoxel-test\n--screenshot\nshot.png\n--at-frame\n30\n--mute"),
            Utf8("--headless\n--input-script\ninput.txt\n--frames\n0"),
            Utf8($"{ToolsProgram}\nsoak\n--levels\n100\n--seed\n3\n--careless-share\n0.5\n--retry-share\n0.1\n--warm-up\n20\n--report\nsoak.txt\n--log-file\nsoak.log"),
            Utf8($"{ToolsProgram}\nsoak\nsaves\n--data-dir\ndata"),
            Utf8($"{ToolsProgram}\nfuzz\n--target\nvox\n--inputs\n50\n--seed\n2\n--time-limit-ms\n900\n--work-dir\nwork\n--keep-failures\nkept"),
            Utf8($"{ToolsProgram}\nbake\n--output\nbaked"),
            Utf8($"{ToolsProgram}\nrender-demo\n--frames\n10\n--screenshot\ndemo.png"),
        ],
        Open = _ => (data =>
        {
            var args = Encoding.UTF8.GetString(data).Split('\n');
            string? error = args[0] == ToolsProgram ? ToolsCommandLine.Parse(args[1..]) : AppCommandLine.Parse(args).Error;
            if (error is not null) Log.Error(error);
            return new FuzzVerdict(error is null, AppCommandLine.ErrorPrefix);
        }, () => { }),
    };

    // ---------------------------------------------------------------- helpers

    private static (Func<byte[], FuzzVerdict>, Action) ModelFile(string file) =>
        (data =>
        {
            File.WriteAllBytes(file, data);
            return new FuzzVerdict(VoxelModelLoader.Load(file) is not null, file);
        }, () => { });

    /// <summary>Runs with a preference store of its own in <paramref name="work"/> and puts the previous one back afterwards.</summary>
    private static (Func<byte[], FuzzVerdict>, Action) InPreferenceStore(string work, Func<PreferenceStore, Func<byte[], FuzzVerdict>> parse)
    {
        var previous = Prefs.Store;
        var store = new PreferenceStore(work);
        Prefs.Use(store);
        return (parse(store), () =>
        {
            Prefs.Use(previous);
            store.Dispose();
        });
    }

    private static void RestoreShippedLevels()
    {
        bool capture = Log.CaptureEnabled;
        Log.CaptureEnabled = false;
        RunnerContent.Register();
        Log.CaptureEnabled = capture;
    }

    private static bool HasErrors() => Log.Captured.Any(l => l.Level is LogLevel.Error or LogLevel.Exception);

    /// <summary>The shipped content files that serve as seeds; an <see cref="IOException"/> naming the folder when there are none to read.</summary>
    private static List<byte[]> ContentFiles(string folder, string pattern)
    {
        string path = ContentFolder.Resolve(folder);
        if (!Directory.Exists(path)) throw new IOException($"the content folder {path} is missing");
        var files = Directory.GetFiles(path, pattern).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new IOException($"the content folder {path} holds no {pattern} file");
        return files.Select(File.ReadAllBytes).ToList();
    }

    private static byte[] WavWithExtraChunk()
    {
        var wav = WavFile.Write([0, 1000, -1000, 32767, -32768, 5, 6, 7], channels: 2, frequency: 22050);
        // A LIST chunk (odd size, so padded) between the header and fmt, as some editors write.
        byte[] list = [(byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0];
        return [.. wav.AsSpan(0, 12), .. list, .. wav.AsSpan(12)];
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
