using SharpFuzz;

namespace Zagmotor.Fuzz;

/// <summary>
/// AFL++ targets for the save file: "decode" (the decoder alone, the default) and "load" (the whole loader on a
/// real file, with the next save); for the replay file: "replay" (its decoder) and "playback" (the decoder, and
/// what it reads played to its end in a headless game with a frame budget). "seeds DIR [TARGET]" writes a
/// target's starting inputs; "playback-files DIR" plays a folder's files outside the fuzzer. See fuzz/README.md.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "decode";
        switch (mode)
        {
            case "decode":
                Fuzzer.OutOfProcess.Run(stream => SaveTargets.Decode(ReadAll(stream)));
                return 0;
            case "load":
                // Made on the first input: the game's code is instrumented, and instrumented code may run only once
                // the fuzzer's trace memory is there.
                SaveTargets.LoadFolder? folder = null;
                try
                {
                    Fuzzer.OutOfProcess.Run(stream => SaveTargets.Load(ReadAll(stream), folder ??= new SaveTargets.LoadFolder()));
                }
                finally
                {
                    folder?.Dispose();
                }
                return 0;
            case "replay":
                Fuzzer.OutOfProcess.Run(stream => ReplayTargets.Decode(ReadAll(stream)));
                return 0;
            case "playback":
                // Made on the first input, as the load target's folder is.
                ReplayTargets.PlaybackStage? stage = null;
                try
                {
                    Fuzzer.OutOfProcess.Run(stream => ReplayTargets.Play(ReadAll(stream), stage ??= new ReplayTargets.PlaybackStage()));
                }
                finally
                {
                    stage?.Dispose();
                }
                return 0;
            case "playback-files" when args.Length == 2:
                // Plays every file of a folder (a fuzzer's queue or its crashes) outside the fuzzer, and says how many played.
                using (var files = new ReplayTargets.PlaybackStage())
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    var all = Directory.GetFiles(args[1]);
                    foreach (var file in all) ReplayTargets.Play(File.ReadAllBytes(file), files);
                    Console.WriteLine($"{all.Length} files, {files.Played} playbacks to their end, {clock.Elapsed.TotalSeconds:0.0} s");
                }
                return 0;
            case "seeds" when args.Length is 2 or 3:
                Directory.CreateDirectory(args[1]);
                bool replay = args.Length == 3 && args[2] is "replay" or "playback";
                foreach (var (name, bytes) in replay ? ReplayTargets.Seeds() : SaveTargets.Seeds())
                    File.WriteAllBytes(Path.Combine(args[1], name + (replay ? ".replay" : ".dat")), bytes);
                return 0;
            default:
                Console.Error.WriteLine("usage: Zagmotor.Fuzz [decode | load | replay | playback | playback-files DIR | seeds DIR [TARGET]]");
                return 2;
        }
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
