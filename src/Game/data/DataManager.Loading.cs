using Thessarine.Engine.Storage;
using Thessarine.Framework;

namespace Thessarine.Data;

// Reading the two records at start-up: a file is checked and repaired, not trusted; one that cannot be
// used is kept aside, and the progress falls back to the backup of the last good file before defaults.
public static partial class DataManager
{
    /// <summary>Appended to the copy of the last progress file that loaded without a fault.</summary>
    public const string BackupSuffix = ".bak";
    /// <summary>Appended to a progress file that loaded only after repair, kept as it was.</summary>
    public const string BeforeRepairSuffix = ".before-repair";

    private static bool s_progressUnsaved, s_settingsUnsaved, s_folderUnwritable;

    /// <summary>Whether the data folder refused the start-up write check (progress is not kept).</summary>
    public static bool FolderUnwritable => s_folderUnwritable;

    private static void CheckFolder()
    {
        int stale = Storage.RemoveStaleTemporaries();
        if (stale > 0) LogSystem.Log($"Removed {stale} temporary file(s) left by saves that were cut short.", LogSystem.LogImportance.important);
        var why = Storage.CheckWritable();
        bool was = s_folderUnwritable;
        s_folderUnwritable = why != null;
        if (why != null && !was)
            LogSystem.Log($"The data folder '{Storage.Root}' cannot be written ({why}): progress and settings will not be kept when the game closes. Pass --data-dir with a writable folder to keep them.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
    }

    private static void LoadPlayerPrefs()
    {
        var path = _playerPrefsPath;
        var kind = Storage.KindOf(path);
        if (kind == FileKind.Missing)
        {
            // A first start (or a player who removed the file to start over: the backup is not used).
            LogSystem.Log($"New progress created in '{path}'.", LogSystem.LogImportance.important);
            PlayerData = new PlayerPrefsDataObject();
            SavePlayerPrefs();
            return;
        }
        string problem;
        try
        {
            var text = Storage.ReadAllText(path);
            var record = PlayerPrefsDataObject.ParseAndRepair(AES.Decrypt(text, AES.PassPhrase), BaseDataSO, out var repairs);
            PlayerData = record;
            if (repairs.Count == 0)
            {
                KeepBackup(text);
                return;
            }
            var aside = KeepAside(path, BeforeRepairSuffix);
            LogSystem.Log($"The progress file '{path}' held values the game cannot use, repaired: {string.Join("; ", repairs)}." +
                (aside != null ? $" The file as it was is kept as '{aside}'." : ""),
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            SavePlayerPrefs();
            return;
        }
        catch (Exception e)
        {
            problem = e.Message;
        }
        var kept = KeepAside(path, UnreadableSuffix);
        var what = $"{problem} [{path}{(kept != null ? $", kept as '{kept}'" : "")}]";
        if (TryBackup(out var backup, what)) PlayerData = backup;
        else
        {
            LogSystem.Log($"{what}: starting from a new record", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            PlayerData = new PlayerPrefsDataObject();
        }
        SavePlayerPrefs();
    }

    /// <summary>The record of the backup file, when there is one the game can use; says so once.</summary>
    private static bool TryBackup(out PlayerPrefsDataObject record, string why)
    {
        record = null!;
        var backup = _playerPrefsPath + BackupSuffix;
        if (Storage.KindOf(backup) != FileKind.File) return false;
        try
        {
            record = PlayerPrefsDataObject.ParseAndRepair(AES.Decrypt(Storage.ReadAllText(backup), AES.PassPhrase), BaseDataSO, out var repairs);
            LogSystem.Log($"{why}: continuing from the backup of the last good progress, '{backup}'" +
                (repairs.Count > 0 ? $", repaired: {string.Join("; ", repairs)}" : "") + ".",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            return true;
        }
        catch (Exception e)
        {
            LogSystem.Log($"{why}; the backup '{backup}' cannot be used either ({e.Message})", LogSystem.LogImportance.important);
            return false;
        }
    }

    // The backup is a copy of a file that loaded without a fault, so it never holds a damaged record.
    private static void KeepBackup(string text)
    {
        if (s_folderUnwritable) return;
        var backup = _playerPrefsPath + BackupSuffix;
        try
        {
            // Reading the copy is cheaper than writing it again (a write waits for the disk).
            if (Storage.KindOf(backup) == FileKind.File && Storage.ReadAllText(backup) == text) return;
            Storage.WriteAllText(backup, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogSystem.Log($"The progress backup could not be written: {e.Message}", LogSystem.LogImportance.important);
        }
    }

    private static void LoadGameSettings()
    {
        var path = _gameSettingsPath;
        if (Storage.KindOf(path) == FileKind.Missing)
        {
            LogSystem.Log($"Default settings created in '{path}'.", LogSystem.LogImportance.important);
            GameSettings = new GameSettingsDataObject();
            SaveGameSettings();
            return;
        }
        string? text = null;
        try
        {
            text = Storage.ReadAllText(path);
            GameSettings = GameSettingsDataObject.Parse(text);
        }
        catch (Exception e) when (text != null && SettingsRepair.TryRepair(text, out var repaired, out var repairs) && repairs.Count > 0)
        {
            // The object is sound but a switch is not true or false: keep the player's other choices.
            var aside = KeepAside(path, BeforeRepairSuffix);
            LogSystem.Log($"The settings file '{path}' held values the game cannot use ({e.Message}), repaired: {string.Join("; ", repairs)}." +
                (aside != null ? $" The file as it was is kept as '{aside}'." : ""), LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            GameSettings = repaired;
            SaveGameSettings();
        }
        catch (Exception e)
        {
            var kept = KeepAside(path, UnreadableSuffix);
            LogSystem.Log($"{e.Message} [{path}{(kept != null ? $", kept as '{kept}'" : "")}: starting from default settings]", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            GameSettings = new GameSettingsDataObject();
            SaveGameSettings();
        }
    }

    // A file (or a folder or pipe in its place) that cannot be used is moved under a free name beside
    // its replacement, so that a player's progress can still be recovered by hand and the name is free
    // for the next save. Returns where it went, or null.
    private static string? KeepAside(string path, string baseSuffix)
    {
        try
        {
            if (!Storage.Exists(path)) return null;
            var suffix = baseSuffix;
            for (int n = 1; Storage.Exists(path + suffix); n++) suffix = $"{baseSuffix}.{n}";
            return Storage.KeepAside(path, suffix);
        }
        catch (Exception e)
        {
            LogSystem.Log($"'{path}' could not be moved aside: {e.Message}", LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            return null;
        }
    }
}
