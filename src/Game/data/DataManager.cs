using System.Buffers;
using Thessarine.Framework;
using Thessarine.Economy;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Storage;

namespace Thessarine.Data;

/// <summary>
/// The one place that reads and writes the save files: the designer data asset, the progress
/// record ("/pp.dat", enciphered) and the settings record ("/gs.dat", plain JSON).
/// </summary>
public static partial class DataManager
{
    public const string PlayerPrefsFileName = "/pp.dat";
    public const string GameSettingsFileName = "/gs.dat";
    /// <summary>Appended to an unreadable save that is moved aside before defaults replace it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private static FileStore? s_storage;
    // A save during play writes through buffers kept from the last one (its list of balances included).
    private static readonly ArrayBufferWriter<byte> s_json = new(16 * 1024), s_base64 = new(24 * 1024);
    private static readonly List<PlayerResourceType> s_savedResources = new();
    private static Func<BaseDataAsset>? s_loadBaseData;
    private static PlayerPrefsDataObject? _playerData;
    private static GameSettingsDataObject? _gameSettings;
    private static string _playerPrefsPath = "";
    private static string _gameSettingsPath = "";

    public static BaseDataAsset? BaseDataSO;

    /// <summary>The progress record; null (with an error line) before <see cref="Init"/>.</summary>
    public static PlayerPrefsDataObject PlayerData
    {
        get
        {
            if (_playerData == null) LogSystem.Log("Data is null", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return _playerData!;
        }
        private set => _playerData = value;
    }

    /// <summary>The settings record; null (with an error line) before <see cref="Init"/>.</summary>
    public static GameSettingsDataObject GameSettings
    {
        get
        {
            if (_gameSettings == null) LogSystem.Log("Data is null", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return _gameSettings!;
        }
        private set => _gameSettings = value;
    }

    /// <summary>Whether the progress record exists, asked without the "Data is null" line (loading waits on it).</summary>
    public static bool HasPlayerData => _playerData != null;

    /// <summary>Where the files live and where the designer data comes from; the host calls this
    /// before <see cref="Init"/>.</summary>
    public static void Configure(FileStore storage, Func<BaseDataAsset> loadBaseData, SaveSettings? settings = null)
    {
        if (s_writer != null && s_writer.Store != storage) StopBackgroundWrites();
        s_storage = storage;
        s_loadBaseData = loadBaseData;
        AES.Configure(settings ?? new SaveSettings());
        _playerPrefsPath = storage.Root + PlayerPrefsFileName;
        _gameSettingsPath = storage.Root + GameSettingsFileName;
    }

    /// <summary>"Data" from the running world's resources, or from the content folder when no world runs.</summary>
    private static BaseDataAsset LoadFromContent()
    {
        var world = GameWorld.Current;
        if (world != null)
        {
            if (!world.Resources.Contains<BaseDataAsset>(DataAssetLoader.AssetName)) DataAssetLoader.Register(world.Resources);
            return world.Resources.Find<BaseDataAsset>(DataAssetLoader.AssetName)
                ?? throw new DataAssetException($"The designer data asset \"{DataAssetLoader.AssetName}\" is missing from {world.Resources.ContentRoot ?? "(no content folder)"}; the game cannot start without it.");
        }
        var root = ContentLocator.Find()
            ?? throw new DataAssetException("No content folder with Data.json was found above the program; the game cannot start without its designer data.");
        return DataAssetLoader.Load(root);
    }

    /// <summary>Files in <paramref name="storage"/>, designer data from the running world's resources.</summary>
    public static void Configure(FileStore storage, SaveSettings? settings = null) => Configure(storage, LoadFromContent, settings);

    /// <summary>Forgets every record (between tests and between worlds in one process).</summary>
    internal static void Forget()
    {
        StopBackgroundWrites();
        s_progressUnsaved = false;
        s_settingsUnsaved = false;
        s_folderUnwritable = false;
        _playerData = null;
        _gameSettings = null;
        BaseDataSO = null;
    }

    public static void Init()
    {
        if (s_storage == null || s_loadBaseData == null) Configure(FileStore.Default(), LoadFromContent);
        // Loading reads, repairs and tidies the folder: nothing may still be on its way to it.
        FlushSaves();
        var data = s_loadBaseData!();
        data.PrepareData();
        BaseDataSO = data;
        CheckFolder();
        // A record that could not be written is newer than the file: reading the file would lose it.
        if (_playerData != null && s_progressUnsaved) LogSystem.Log("Keeping the progress in memory: the progress file could not be written.", LogSystem.LogImportance.important);
        else LoadPlayerPrefs();
        if (_gameSettings == null || !s_settingsUnsaved) LoadGameSettings();
    }

    /// <summary>Writes the progress record now (waiting for any save still on its way first, so the
    /// newest record lands last).</summary>
    public static void SavePlayerPrefs()
    {
        if (!SerializeProgress()) return;
        FlushSaves();
        s_progressUnsaved = !WriteBytes(_playerPrefsPath, s_base64.WrittenSpan);
    }

    /// <summary>A save on the way in play (a cell opened, a pick-up): where the host writes in the
    /// background (<see cref="WriteInBackground"/>) the frame does not wait for the disk, and a failure
    /// is reported at the next save; elsewhere it is <see cref="SavePlayerPrefs"/>.</summary>
    public static void SaveProgressInPlay()
    {
        if (s_writer == null) { SavePlayerPrefs(); return; }
        CollectBackgroundFailures();
        if (SerializeProgress()) s_writer.Write(_playerPrefsPath, s_base64.WrittenSpan);
    }

    private static bool SerializeProgress()
    {
        var data = PlayerData;
        if (data == null) return false;
        ResourceManager.FillResourceForSave(s_savedResources);
        data.Resources = s_savedResources;
        s_json.ResetWrittenCount();
        s_base64.ResetWrittenCount();
        try
        {
            SaveJson.SerializeToUtf8(data, s_json);
            AES.EncryptToUtf8(s_json.WrittenSpan, AES.PassPhrase, s_base64);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            // The file on disk stays as it was; a save must never stop the game.
            LogSystem.Log($"The progress record could not be written as JSON: {e.Message}", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return false;
        }
    }

    private static BackgroundWriter? s_writer;
    internal static bool WritesInBackground => s_writer != null;

    /// <summary>From now on <see cref="SaveProgressInPlay"/> writes the files of
    /// <paramref name="storage"/> on a worker. The game's hosts turn this on; configuring another
    /// store (a new world) turns it off again.</summary>
    public static void WriteInBackground(FileStore storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (s_writer?.Store == storage) return;
        StopBackgroundWrites();
        s_writer = new BackgroundWriter(storage);
    }

    /// <summary>Waits for the saves still on their way to disk and reports those that failed.</summary>
    public static void FlushSaves()
    {
        if (s_writer == null) return;
        s_writer.Flush();
        CollectBackgroundFailures();
    }

    private static void StopBackgroundWrites()
    {
        if (s_writer == null) return;
        FlushSaves();
        s_writer.Dispose();
        s_writer = null;
    }

    private static void CollectBackgroundFailures()
    {
        var w = s_writer!;
        while (w.TryTakeFailure(out var e)) ReportWriteFailure(e.FilePath, e);
        // Only a write that finished since the last look says anything new: a failed save made at
        // once (with no background write after it) must stay failed.
        if (w.TryTakeResult(_playerPrefsPath, out bool failed)) s_progressUnsaved = failed;
    }

    public static void SaveGameSettings()
    {
        var settings = GameSettings;
        if (settings == null) return;
        s_settingsUnsaved = !Write(_gameSettingsPath, SaveJson.Serialize(settings));
    }

    private static FileStore Storage => s_storage ?? throw new InvalidOperationException("DataManager.Configure must run first.");

    private static bool Write(string path, string text) => Written(path, text, default, bytes: false);

    // A save during play writes its reused buffer as it is: no text and no copy of it.
    private static bool WriteBytes(string path, ReadOnlySpan<byte> bytes) => Written(path, null, bytes, bytes: true);

    private static bool Written(string path, string? text, ReadOnlySpan<byte> data, bool bytes)
    {
        try
        {
            if (bytes) Storage.WriteAllBytes(path, data);
            else Storage.WriteAllText(path, text!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(path, e);
            return false;
        }
    }

    private static void ReportWriteFailure(string path, Exception e)
    {
        // The old file is whole (written beside, renamed over); the next save tries again. A folder
        // already reported as unwritable is not reported again at every save.
        if (s_folderUnwritable) LogSystem.Log($"Could not write '{path}': {e.Message}", LogSystem.LogImportance.events);
        else LogSystem.Log($"Could not write '{path}': {e.Message}", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
    }
}
