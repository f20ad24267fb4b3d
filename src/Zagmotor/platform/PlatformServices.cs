namespace Zagmotor.Platform;

/// <summary>The device services the game reaches through the engine.</summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The per-application persistent data folder.</summary>
    public string DataFolder { get; }
    public IClock Clock { get; init; } = SystemClock.Instance;
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();
    public IShareService Share { get; init; } = new RecordingShareService();
    public IRewardedVideo RewardedVideo { get; init; } = new ScriptedRewardedVideo();
    public ILog Log { get; init; } = new MemoryLog();
    public IAudioDevice Audio { get; init; } = SilentAudioDevice.Instance;
    /// <summary>The player's options; the host keeps them.</summary>
    public IGameOptions Options { get; init; } = new MemoryGameOptions();

    /// <summary>Full path of a file in the data folder; the name must be a plain file name.</summary>
    public string DataPath(string fileName)
    {
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.");
        return Path.Combine(DataFolder, fileName);
    }
}
